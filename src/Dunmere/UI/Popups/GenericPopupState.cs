using Stage;
using VARNEEngine;

/// <summary>
/// The generic popup: an optional picture, title and body, up to two buttons with their actions, and a
/// close button when it may be dismissed. Every action runs after the popup has closed, with the state
/// it was opened from current again.
/// </summary>
public class GenericPopupState : PopupBaseState
{
    public string? SpriteName { get; private set; }

    public Sprite? Icon { get; private set; }

    public string? Title { get; private set; }

    public string? Body { get; private set; }

    public string? GreenButtonText { get; private set; }

    /// <summary>None hides the red button.</summary>
    public string? RedButtonText { get; private set; }

    public Action? GreenAction { get; private set; }

    public Action? RedAction { get; private set; }

    public Action? CloseAction { get; private set; }

    /// <summary>False: the popup closes only through its buttons, not by Escape, the overlay or a close button.</summary>
    public bool Dismissable { get; private set; }

    public GenericPopupView? GenericView => View as GenericPopupView;

    /// <summary>Fills the popup (again, when it is open): every text, picture and action is replaced.</summary>
    public void UpdateInfo(string? atlasSpriteName, Sprite? icon, string? title, string? bodytext, string? greentext,
        string? redtext, Action? greenButtonAction, Action? redButtonAction, Action? closeAction, bool dismissable)
    {
        SpriteName = atlasSpriteName;
        Icon = icon;
        Title = title;
        Body = bodytext;
        GreenButtonText = greentext;
        RedButtonText = redtext;
        GreenAction = greenButtonAction;
        RedAction = redButtonAction;
        CloseAction = closeAction;
        Dismissable = dismissable;
        GenericView?.UpdateInfo(atlasSpriteName, icon, title, bodytext, greentext, redtext, dismissable);
    }

    public void SetBuildingSprites(Building building) => GenericView?.SetBuildingSprites(building);

    public void GreenButton() => ClosePopup(GreenAction);

    public void RedButton() => ClosePopup(RedAction);

    public void CloseButton() => ClosePopup(CloseAction);

    /// <inheritdoc/>
    public override void DismissPopup()
    {
        if (Dismissable)
            ClosePopup(CloseAction);
    }
}
