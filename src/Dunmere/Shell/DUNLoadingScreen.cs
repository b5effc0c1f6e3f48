using Stage;

/// <summary>The loading screen; its full-screen overlay can be shown above the game.</summary>
public class DUNLoadingScreen : Component
{
    /// <summary>The overlay object, set by the scene.</summary>
    public SceneObject? overlay;

    public void ShowOverlay() => overlay?.SetActive(true);

    public void HideOverlay() => overlay?.SetActive(false);
}
