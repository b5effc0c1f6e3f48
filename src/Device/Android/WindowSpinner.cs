using Stage;

namespace Device.Android;

/// <summary>The desktop's busy spinner: an overlay over the whole game window, kept across scene loads while shown.</summary>
public sealed class WindowSpinner : ISpinner
{
    SceneObject? _overlay;

    public bool IsShown => _overlay;

    /// <summary>The overlay while shown, for a look at it in tests.</summary>
    public SpinnerOverlay? Overlay => _overlay ? _overlay!.GetComponent<SpinnerOverlay>() : null;

    public void Show()
    {
        if (IsShown)
            return;
        _overlay = new SceneObject("Spinner");
        SceneObject.KeepAcrossLoads(_overlay);
        _overlay.AddComponent<SpinnerOverlay>();
    }

    public void Hide()
    {
        if (_overlay)
            SceneObject.Destroy(_overlay);
        _overlay = null;
    }
}
