using Stage;
using Stage.Widgets;

/// <summary>
/// The view of every popup: its panel is raised by 100 depth units per open popup so the newest is on
/// top, its tweens play forward on opening and backward on closing, and the dark overlay, the close and
/// the back button close it.
/// </summary>
public class PopupBaseView : GUIView
{
    /// <summary>How far each open popup raises a popup's panel.</summary>
    public const int DepthPerPopup = 100;

    int _originalDepth = -1;

    /// <summary>The tweens that animate the popup in and out.</summary>
    public Tween[] Tweens { get; set; } = [];

    /// <summary>The largest delay plus duration among <see cref="Tweens"/>, in seconds.</summary>
    public float LongestTween { get; set; }

    /// <summary>The panel on the view's object, found by <see cref="Init"/>.</summary>
    public Panel? PopupPanel { get; private set; }

    /// <summary>The panel's depth before the popup raised it; -1 while it is not raised.</summary>
    public int OriginalDepth => _originalDepth;

    public PopupBaseState? PopupState => State as PopupBaseState;

    public int PanelDepth => PopupPanel?.Depth ?? 0;

    /// <inheritdoc/>
    public override void Init()
    {
        base.Init();
        PopupPanel = SceneObject.GetComponent<Panel>();
        LongestTween = 0f;
        foreach (Tween t in Tweens)
        {
            t.Enabled = false;
            LongestTween = Math.Max(LongestTween, t.Delay + t.Duration);
        }
    }

    /// <inheritdoc/>
    public override void Open()
    {
        if (PopupPanel != null)
        {
            if (_originalDepth < 0)
                _originalDepth = PopupPanel.Depth;
            PopupPanel.Depth += PopupCount * DepthPerPopup;
        }
        base.Open();
    }

    /// <inheritdoc/>
    public override void Close()
    {
        if (_originalDepth >= 0 && PopupPanel != null)
        {
            PopupPanel.Depth = _originalDepth;
            _originalDepth = -1;
        }
        base.Close();
    }

    public void AnimateIn()
    {
        foreach (Tween t in Tweens)
            t.PlayForward();
    }

    public void AnimateOut()
    {
        foreach (Tween t in Tweens)
            t.PlayBackward();
    }

    public virtual void OnBlackOverlayClicked() => OnCloseClicked();

    public virtual void OnCloseClicked() => PopupState?.ClosePopup();

    public virtual void OnBackClicked() => PopupState?.ClosePopup();
}
