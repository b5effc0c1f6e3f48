using VARNEEngine;

namespace DUN;

/// <summary>The all-buildings speed-up popup of the gallery: a sample price instead of the island's.</summary>
public sealed class GallerySpeedupPopupState : SpeedupPopupState
{
    protected override Currencies TotalCost() => new(DUNGameState.GoldCurrency, 12m);
}
