/// <summary>The generic popup: a picture, a title, a text and up to two buttons, as the caller fills it.</summary>
public class GenericPopupState
{
    public string? SpriteName { get; private set; }

    public string? Icon { get; private set; }

    public string? Title { get; private set; }

    public string? Body { get; private set; }

    public string? GreenButtonText { get; private set; }

    /// <summary>None hides the red button.</summary>
    public string? RedButtonText { get; private set; }

    public Action? GreenAction { get; private set; }

    public Action? RedAction { get; private set; }

    public Action? CloseAction { get; private set; }

    /// <summary>False: the popup closes only through its buttons, not by a tap beside it.</summary>
    public bool Dismissable { get; private set; }

    public void UpdateInfo(string? spriteName, string? icon, string? title, string? body, string? greenButtonText,
        string? redButtonText, Action? greenAction, Action? redAction, Action? closeAction, bool dismissable)
    {
        SpriteName = spriteName;
        Icon = icon;
        Title = title;
        Body = body;
        GreenButtonText = greenButtonText;
        RedButtonText = redButtonText;
        GreenAction = greenAction;
        RedAction = redAction;
        CloseAction = closeAction;
        Dismissable = dismissable;
    }
}
