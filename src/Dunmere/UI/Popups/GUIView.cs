using Stage;
using Stage.Widgets;

/// <summary>
/// The visible part of a UI state: an object of widgets, opened and closed by its state with the popup
/// sound. Every view starts closed.
/// </summary>
public class GUIView : Component
{
    SceneObject? _localObject;
    bool _isOpen;
    Button[] _subButtons = [];

    sealed class RunState
    {
        public int PopupCount;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>How many popups are open now; the popup views raise their panels by it.</summary>
    public static int PopupCount
    {
        get => InScope.PopupCount;
        set => InScope.PopupCount = value;
    }

    /// <summary>The view's state.</summary>
    public State? State { get; set; }

    public bool IsOpen => _isOpen;

    /// <summary>The view's own object, known from <see cref="Init"/> on.</summary>
    protected SceneObject? LocalObject => _localObject;

    /// <summary>Whether opening and closing play the popup sound.</summary>
    public virtual bool ShouldPlayPopupSfx => true;

    /// <summary>True when a button of the view is under the mouse or held.</summary>
    public bool MouseOverAnyButton()
    {
        foreach (Button b in _subButtons)
        {
            if (b.State is ButtonState.Hover or ButtonState.Pressed)
                return true;
        }
        return false;
    }

    /// <summary>Caches the view's object, collects its buttons (hidden ones too) and closes it.</summary>
    public virtual void Init()
    {
        _localObject = SceneObject;
        _localObject.SetActive(true);
        CollectButtons();
        Close();
    }

    public virtual void Open()
    {
        PlayPopupSound();
        UITools.SetActive(_localObject ?? SceneObject, true);
        _isOpen = true;
    }

    public virtual void Open(State? oldState) => Open();

    public virtual void Close()
    {
        PlayPopupSound();
        UITools.SetActive(_localObject ?? SceneObject, false);
        _isOpen = false;
    }

    public virtual void Close(State? newState) => Close();

    /// <inheritdoc/>
    protected override void OnStarted() => CollectButtons();

    void CollectButtons() => _subButtons = SceneObject.GetComponentsInChildren<Button>(includeInactive: true);

    void PlayPopupSound()
    {
        if (ShouldPlayPopupSfx && DUNAudioManager.InstanceIfAvailable is { } audio)
            audio.PlayAudioClip(DUNEnums.AudioClipType.Popup);
    }
}
