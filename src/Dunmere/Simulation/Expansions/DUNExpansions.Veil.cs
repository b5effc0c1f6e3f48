using VARNEEngine;

public partial class DUNExpansions
{
    /// <summary>How strongly the grid overlay shows the bought land while the player neither buys land nor places a building.</summary>
    public const float RestingVeil = 0.7f;

    /// <summary>True while the buy popup of a land block is open.</summary>
    public static bool IsBuyingLand => PopupManager.InstanceIfAvailable?.Fsm?.CurrentState is BuyExpansionPopupState;

    // The tint over the bought land tells bought from unbought and free cells from taken ones: while the
    // player weighs a purchase or places a building it shows in full, at other times it stays a faint
    // hint, so the town is seen rather than the grid.
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (grid?.Overlay is GridOverlay overlay)
            overlay.TargetStrength = VeilStrength(island?.builder);
    }

    /// <summary>How strongly the overlay over the land shows now: in full while land is bought or a building placed.</summary>
    public static float VeilStrength(Builder? builder) => IsBuyingLand || builder is { IsBuilding: true } ? 1f : RestingVeil;
}
