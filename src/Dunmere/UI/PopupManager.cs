using Stage;
using VARNE.Core;

/// <summary>The popup manager (scene singleton); its full-screen overlay can be shown above the popups.</summary>
public class PopupManager : SingletonComponent<PopupManager>
{
    /// <summary>The overlay object, set by the scene.</summary>
    public SceneObject? overlay;

    /// <summary>
    /// OK popups asked for and not yet shown, the first one ahead of the others: picture, title, body and
    /// the action run when the popup is closed. The popup states show them from here.
    /// </summary>
    public List<(string PictureName, string Title, string Body, Action? Closed)> PendingOkPopups { get; } = [];

    public void ShowOverlay() => overlay?.SetActive(true);

    public void HideOverlay() => overlay?.SetActive(false);

    /// <summary>Asks for a popup with one "ok" button ahead of the waiting ones; closing it runs <paramref name="closed"/>.</summary>
    public void ShowOkPopup(string pictureName, string title, string body, Action? closed) =>
        PendingOkPopups.Insert(0, (pictureName, title, body, closed));
}
