using Stage;
using Stage.Widgets;

/// <summary>One button of a tab strip: raised while its tab is shown.</summary>
public class TabButtonView : Component
{
    public SpriteWidget? _uiSprite;
    public string _inactiveTabBackgroundSprite = "tab";
    public string _activeTabBackgroundSprite = "tab_selected";
    bool _isActive;

    public bool IsActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            string sprite = value ? _activeTabBackgroundSprite : _inactiveTabBackgroundSprite;
            if (_uiSprite != null)
                _uiSprite.SpriteName = sprite;
            // The tab's button puts its normal sprite back when it is enabled or let go; it must be this one.
            if (_uiSprite?.GetComponent<Stage.Widgets.Button>() is { } button)
                button.NormalSprite = sprite;
        }
    }

    public bool IsVisible
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }
}
