namespace DUN;

/// <summary>The crane queue of the gallery: three sample builds counting down instead of the island's.</summary>
public sealed class GalleryCraneQueuePopupState : CraneQueuePopupState
{
    protected override List<DUNBuilderManager.BuildInfo> Builds() =>
        [GallerySamples.Build("villa", 3 * 3600 + 125), GallerySamples.Build("small_house", 95), GallerySamples.Build("lemonade_stand", 1260)];
}
