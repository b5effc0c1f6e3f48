using Stage;
using VARNE.Core;

/// <summary>The popup manager (scene singleton); its full-screen overlay can be shown above the popups.</summary>
public class PopupManager : SingletonComponent<PopupManager>
{
    /// <summary>The overlay object, set by the scene.</summary>
    public SceneObject? overlay;

    public void ShowOverlay() => overlay?.SetActive(true);

    public void HideOverlay() => overlay?.SetActive(false);
}
