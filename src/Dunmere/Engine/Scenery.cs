namespace VARNEEngine;

/// <summary>A building that is in working order from the start: trees, rocks and the like.</summary>
public class Scenery : Building
{
    protected override void OnCreated()
    {
        base.OnCreated();
        state = DUNEnums.BuildingState.Normal;
    }
}
