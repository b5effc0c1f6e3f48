using Stage;

/// <summary>A popup of information with a picture, a title and a body; its close action runs once, after it closed.</summary>
public class InfoSpritePopupState : PopupBaseState
{
    // The design's field name.
    Action? closeAction;

    public void UpdateInfo(string? atlasSpriteName, Sprite? sprite, string? title, string? body, Action? closeAction)
    {
        this.closeAction = closeAction;
        (View as InfoSpritePopupView)?.UpdateInfo(atlasSpriteName, sprite, title, body);
    }

    public void CloseButton()
    {
        Action? action = closeAction;
        closeAction = null;
        ClosePopup(action, true, false);
    }
}
