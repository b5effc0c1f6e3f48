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
            if (_uiSprite != null)
                _uiSprite.SpriteName = value ? _activeTabBackgroundSprite : _inactiveTabBackgroundSprite;
        }
    }

    public bool IsVisible
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }
}
