using Stage;
using VARNE.Core;

/// <summary>
/// The usual way to open a popup (scene singleton). A caller asks for a popup state class with a callback
/// that fills the popup once it is open; the request opens at once while popups may open (the HUD is
/// current) and otherwise waits in the queue, at its end or its front, to open one at a time each time
/// the HUD is current again. A suppress flag holds the queue back. The manager also offers helpers for
/// the common popups, operations that switch straight to the generic popup or close the whole popup
/// stack, the full-screen overlay, and a relay of the state machine's states-initialized event.
/// </summary>
public partial class PopupManager : SingletonComponent<PopupManager>
{
    /// <summary>One waiting popup: its state class and the callback run with the state once it is open.</summary>
    public sealed record PopupRequest(Type StateType, Action<object>? Opened, Action? Failed = null);

    /// <summary>From how many suppressed attempts on the queue's suppression is warned of.</summary>
    public const int SuppressWarningAfter = 2;

    readonly List<PopupRequest> _queue = [];
    readonly Action _relay;
    FiniteStateMachine? _fsm;
    bool _popupsMayOpen = true;
    bool _popupsAreSuppressed;

    public PopupManager() => _relay = () => StatesInitializedEvent?.Invoke();

    /// <summary>The overlay object, set by the scene.</summary>
    public SceneObject? overlay;

    /// <summary>The game scene's UI state machine, set by the scene.</summary>
    public FiniteStateMachine? Fsm
    {
        get => _fsm;
        set
        {
            if (ReferenceEquals(_fsm, value))
                return;
            if (_fsm != null)
                _fsm.StatesInitializedEvent -= _relay;
            _fsm = value;
            if (_fsm != null)
                _fsm.StatesInitializedEvent += _relay;
        }
    }

    /// <summary>The waiting requests, first to open first.</summary>
    public IReadOnlyList<PopupRequest> Queue => _queue;

    /// <summary>Relays the state machine's event of the same name.</summary>
    public event Action? StatesInitializedEvent;

    public bool AreStatesInitialized => _fsm != null && _fsm.AreStatesInitialized;

    /// <summary>True when the state machine has a screen of class <typeparamref name="T"/>.</summary>
    public bool HasPopupState<T>()
        where T : State => _fsm != null && _fsm.HasState<T>();

    /// <summary>Whether a request opens at once; set to true, the next queued popup opens.</summary>
    public bool PopupsMayOpen
    {
        get => _popupsMayOpen;
        set
        {
            _popupsMayOpen = value;
            if (value)
                OpenNextPopup();
        }
    }

    /// <summary>Holds the queue back; setting it to false opens nothing until popups may open again.</summary>
    public bool SuppressQueue
    {
        get => _popupsAreSuppressed;
        set
        {
            _popupsAreSuppressed = value;
            if (value)
                OpenNextPopup();
        }
    }

    /// <summary>How many times the queue was asked to open while suppressed since it last opened one.</summary>
    public int SuppressedPopups { get; set; }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        _popupsMayOpen = true;
        _fsm ??= SceneObject.FindObjectOfType<FiniteStateMachine>();
        if (_fsm != null)
            _fsm.StatesInitializedEvent += _relay;
        StatesInitializedEvent += OpenKeptRequests;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        Fsm = null;
        StatesInitializedEvent -= OpenKeptRequests;
        base.OnDestroyed();
    }

    /// <summary>Asks for a popup, queued at the end while popups may not open; the request when queued, else null.</summary>
    public PopupRequest? RequestPopup(Type stateType, Action<object>? opened) => Request(stateType, opened, first: false);

    /// <summary>Asks for a popup, queued ahead of the waiting ones while popups may not open.</summary>
    public PopupRequest? RequestFirstPopup(Type stateType, Action<object>? opened) => Request(stateType, opened, first: true);

    public PopupRequest? RequestPopup<T>(Action<T>? opened = null)
        where T : State => RequestPopup(typeof(T), Typed(opened));

    public PopupRequest? RequestFirstPopup<T>(Action<T>? opened = null)
        where T : State => RequestFirstPopup(typeof(T), Typed(opened));

    static Action<object>? Typed<T>(Action<T>? opened)
        where T : State => opened == null ? null : state =>
        {
            if (state is T typed)
                opened(typed);
        };

    /// <summary>First in the queue; <paramref name="failed"/> runs when the popup cannot open (no state of that type).</summary>
    public PopupRequest? RequestFirstPopup(Type stateType, Action<object>? opened, Action? failed) => Request(stateType, opened, first: true, failed);

    PopupRequest? Request(Type stateType, Action<object>? opened, bool first, Action? failed = null)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        var request = new PopupRequest(stateType, opened, failed);
        if (_popupsMayOpen && StatesReady)
        {
            OpenPopupNow(request);
            return null;
        }
        if (!StatesReady)
            Log.Info($"{stateType.Name} was requested before the UI states were ready; it opens once they are.");
        if (first)
            _queue.Insert(0, request);
        else
            _queue.Add(request);
        return request;
    }

    // The states are registered and one is current: before that a request would find no state to open.
    bool StatesReady => _fsm != null && _fsm.CurrentState != null;

    void OpenKeptRequests()
    {
        if (_popupsMayOpen)
            OpenNextPopup();
    }

    /// <summary>Takes the first queued request equal to this one off the queue.</summary>
    public void RemovePopupRequest(PopupRequest request)
    {
        int i = _queue.IndexOf(request);
        if (i >= 0)
            _queue.RemoveAt(i);
    }

    /// <summary>Switches to the request's state and runs its callback with it.</summary>
    public void OpenPopupNow(PopupRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_fsm == null)
        {
            Log.Warning($"{request.StateType.Name} cannot open: the popup manager has no state machine.");
            return;
        }
        State? state = _fsm.GetState(request.StateType);
        if (state != null && ReferenceEquals(_fsm.CurrentState, state))
            return;
        _fsm.SwitchState(state);
        if (state == null || !ReferenceEquals(_fsm.CurrentState, state))
        {
            Log.Warning("State change unsuccessfull! PopupManager may have become corrupted");
            // Whoever waits for the popup's answer hears that none will come.
            request.Failed?.Invoke();
            return;
        }
        request.Opened?.Invoke(state);
    }

    /// <summary>Opens the first queued popup, unless the queue is suppressed (then it only counts).</summary>
    public void OpenNextPopup()
    {
        if (_queue.Count == 0 || !StatesReady)
            return;
        if (_popupsAreSuppressed)
        {
            SuppressedPopups++;
            if (SuppressedPopups > SuppressWarningAfter)
                Log.Warning("Are you quite sure you intended to suppress the popup queue for so long? Maybe you forgot to revert the suppress functionality?");
            return;
        }
        SuppressedPopups = 0;
        PopupRequest next = _queue[0];
        _queue.RemoveAt(0);
        OpenPopupNow(next);
    }

    /// <summary>True when the current state is a popup (the HUD and its subclasses are not).</summary>
    public bool PopupIsOpen()
    {
        State? current = _fsm?.CurrentState;
        return current != null && current is not HUDState && current is PopupBaseState;
    }

    /// <summary>Closes the whole stack of popups, the upper first, each switching back at once.</summary>
    public void CloseRecursive(bool animated)
    {
        while (PopupIsOpen())
        {
            var current = (PopupBaseState)_fsm!.CurrentState!;
            // Its close has begun and will switch back by itself; closing it again would do nothing.
            if (current.Closed)
            {
                Log.Warning($"{current.GetType().Name} is already closing; the popups under it stay open.");
                return;
            }
            current.ClosePopup(null, animated, true);
            if (ReferenceEquals(_fsm.CurrentState, current))
                return;
        }
    }

    /// <summary>Closes every open popup view's popup, animated, each in its own time.</summary>
    public void CloseAll()
    {
        foreach (PopupBaseView view in SceneObject.FindObjectsOfType<PopupBaseView>())
            view.PopupState?.ClosePopup();
    }

    public void ShowOverlay() => overlay?.SetActive(true);

    /// <summary>Hides the overlay and rewinds its tweens for the next showing.</summary>
    public void HideOverlay()
    {
        if (overlay == null)
            return;
        overlay.SetActive(false);
        foreach (Tween t in overlay.GetComponents<Tween>())
        {
            t.ResetToBeginning();
            t.Enabled = true;
        }
    }
}
