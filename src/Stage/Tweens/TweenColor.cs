namespace Stage;

/// <summary>
/// Blends the colour of the object's widget, sprite or text renderer from <see cref="From"/> to
/// <see cref="To"/>; with <see cref="AlphaOnly"/> only the alpha changes, keeping red, green and blue.
/// </summary>
public class TweenColor : Tween
{
    /// <summary>Start value.</summary>
    public Color From { get; set; } = Color.White;

    /// <summary>End value.</summary>
    public Color To { get; set; } = Color.White;

    /// <summary>Changes only the alpha.</summary>
    public bool AlphaOnly { get; set; }

    /// <inheritdoc/>
    protected override void Apply(float factor, bool finished)
    {
        Color c = Color.LerpUnclamped(From, To, factor);
        if (SceneObject.GetComponent<Widgets.Widget>() is Widgets.Widget widget)
            widget.Color = AlphaOnly ? widget.Color with { A = c.A } : c;
        else if (AlphaOnly && SceneObject.GetComponent<Widgets.Panel>() is Widgets.Panel panel)
            panel.Alpha = c.A;
        else if (SceneObject.GetComponent<SpriteRenderer>() is SpriteRenderer sprite)
            sprite.Color = AlphaOnly ? sprite.Color with { A = c.A } : c;
        else if (SceneObject.GetComponent<TextRenderer>() is TextRenderer text)
            text.Color = AlphaOnly ? text.Color with { A = c.A } : c;
    }
}
