using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// Keeps a widget's four anchors inside the screen's safe area (the part a notch or rounded corners do
/// not cover), re-applied when the screen turns. A desktop window is all safe area, so there the offsets
/// stay as the scene set them.
/// </summary>
public sealed class SafeAreaInset : Component
{
    sealed class RunState
    {
        public Func<Rect> SafeAreaSource = static () => new Rect(0, 0, Screen.Width, Screen.Height);
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The safe area in screen pixels, origin at the lower-left; the whole window unless a device says otherwise.</summary>
    public static Func<Rect> SafeAreaSource
    {
        get => InScope.SafeAreaSource;
        set => InScope.SafeAreaSource = value;
    }

    bool _currentLandscape;
    bool _initialized;
    int _initialLeftAnchorAbsolute;
    int _initialRightAnchorAbsolute;
    int _initialTopAnchorAbsolute;
    int _initialBottomAnchorAbsolute;
    Rect _safeArea;

    /// <summary>The widget whose anchors are shifted.</summary>
    public Widget? _container { get; set; }

    /// <inheritdoc/>
    protected override void OnCreated() => _currentLandscape = Landscape;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (_initialized || _container == null)
            return;
        _initialized = true;
        _initialLeftAnchorAbsolute = (int)_container.LeftAnchor.Absolute;
        _initialRightAnchorAbsolute = (int)_container.RightAnchor.Absolute;
        _initialTopAnchorAbsolute = (int)_container.TopAnchor.Absolute;
        _initialBottomAnchorAbsolute = (int)_container.BottomAnchor.Absolute;
        ApplyNotchIndentation(SafeAreaSource());
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Landscape == _currentLandscape)
            return;
        _currentLandscape = Landscape;
        ApplyNotchIndentation(SafeAreaSource());
    }

    /// <summary>Shifts the anchors by the safe area's margins.</summary>
    public void ApplyNotchIndentation(Rect safeArea)
    {
        _safeArea = safeArea;
        if (_container == null)
            return;
        int x = (int)safeArea.X, y = (int)safeArea.Y, w = (int)safeArea.Width, h = (int)safeArea.Height;
        _container.LeftAnchor.Absolute = _initialLeftAnchorAbsolute + x;
        _container.RightAnchor.Absolute = _initialRightAnchorAbsolute + x + w - Screen.Width;
        _container.TopAnchor.Absolute = _initialTopAnchorAbsolute + y + h - Screen.Height;
        _container.BottomAnchor.Absolute = _initialBottomAnchorAbsolute + y;
        _container.MarkAsChanged();
        _container.ResetAnchors();
        _container.UpdateAnchors();
    }

    /// <summary>The safe area last applied.</summary>
    public Rect SafeArea => _safeArea;

    static bool Landscape => Screen.Width >= Screen.Height;
}
