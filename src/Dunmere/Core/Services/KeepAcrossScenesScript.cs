using Stage;

/// <summary>Keeps its scene object across scene loads from the moment it is created.</summary>
public class KeepAcrossScenesScript : Component
{
    protected override void OnCreated()
    {
        base.OnCreated();
        SceneObject.KeepAcrossLoads(SceneObject);
    }
}
