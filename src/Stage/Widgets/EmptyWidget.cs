namespace Stage.Widgets;

/// <summary>A widget that draws nothing: a rectangle for layout, anchoring and content bounds (a list's stretchers), or a hit area with a mouse filter.</summary>
public sealed class EmptyWidget : Widget
{
    /// <inheritdoc/>
    protected override void OnFill(WidgetGeometry geometry)
    {
    }
}
