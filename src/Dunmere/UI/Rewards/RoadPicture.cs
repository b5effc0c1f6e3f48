using Stage;
using Stage.Widgets;

/// <summary>
/// Shows a way's own picture (its crossing piece) on the road-selection popup, taken from the current
/// island's template each time the popup opens, so it looks as the island draws it.
/// </summary>
public sealed class RoadPicture : Component
{
    /// <summary>The piece with a neighbour on every side.</summary>
    const int Crossing = 15;

    public string TemplateName { get; set; } = string.Empty;

    /// <summary>The box the picture is fitted into.</summary>
    public Rect Box { get; set; } = new(0, 0, 170, 120);

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (GetComponent<EngineSpriteWidget>() is not { } widget)
            return;
        // The island's own template when it has one (its art may be its own), else the game's way art.
        Sprite? sprite = RoadSelectionPopupState.IslandTemplate(TemplateName)?.GetComponent<ROVA.Road>()?.sprites is { Length: > Crossing } s ? s[Crossing] : null;
        sprite ??= DUN.RoadTemplates.Picture(TemplateName, Crossing);
        widget.Enabled = sprite != null;
        if (sprite == null)
            return;
        widget.Sprite = sprite;
        Rect fitted = DUNUtilities.ScaleSprite(Box, sprite);
        widget.SetSize((int)MathF.Round(fitted.Width, MidpointRounding.ToEven), (int)MathF.Round(fitted.Height, MidpointRounding.ToEven));
    }
}
