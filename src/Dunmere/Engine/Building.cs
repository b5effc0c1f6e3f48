using Stage;

namespace VARNEEngine;

/// <summary>The base of every building: here its state, its serialising component and the finish of its construction.</summary>
public class Building : Component
{
    public int constructionTime;

    /// <summary>The building wants to hear when a road next to it is built or removed.</summary>
    public bool checkForRoad;
    public Serializing? serializing;

    DUNEnums.BuildingState _state = DUNEnums.BuildingState.Preview;

    public DUNEnums.BuildingState state
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>The storage key that identifies the building on any island.</summary>
    public string StorageKey => (serializing ??= SceneObject.GetComponent<Serializing>())?.StorageKey ?? string.Empty;

    /// <summary>Ends the construction now: the building turns normal and frees its crane.</summary>
    public virtual void FinishConstruction()
    {
        state = DUNEnums.BuildingState.Normal;
        DUNBuilderManager.InstanceIfAvailable?.FinishTracking(this);
    }

    /// <summary>A road next to the building was built or removed; the building base re-checks its access here.</summary>
    public virtual void OnAdjacentRoadsChanged(GridTile roadTile)
    {
    }
}
