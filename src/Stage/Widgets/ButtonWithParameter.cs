namespace Stage.Widgets;

/// <summary>
/// A button that runs a named handler (see <see cref="NamedHandlers"/>) on the components of
/// <see cref="Target"/>, passing its own object: one handler serves every row of a list. A target
/// without such a handler ignores the click.
/// </summary>
public sealed class ButtonWithParameter : Button
{
    /// <summary>The object whose components handle the click.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>The handler's name.</summary>
    public string Method { get; set; } = string.Empty;

    /// <inheritdoc/>
    protected override void OnClicked() => NamedHandlers.Invoke(Target, Method, SceneObject);
}
