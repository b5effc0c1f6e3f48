using Stage;
using VARNE.Core;
using VARNEEngine;

/// <summary>
/// The building context menu's manager: at most one menu is open in the game. A tap on a building's
/// overlay opens that overlay's menu (closing any other first), a second tap on the same overlay only
/// closes it, and a tap on nothing or any switch of the interface's state closes it.
/// </summary>
public class VadoZeZadeZidudUvudeve : SingletonComponent<VadoZeZadeZidudUvudeve>
{
    /// <summary>The handler type of <see cref="UnemiOpenedEvent"/>.</summary>
    public delegate void UnemiOpenedEventHandler();

    OverlayController? _currentUnemiController;
    IslandInput? _input;
    OverlayUnemi? _unemiUIElement;

    public event UnemiOpenedEventHandler? UnemiOpenedEvent;

    /// <summary>The shared menu widget; made under the open island's interface root when first needed.</summary>
    public OverlayUnemi? UnemiUIElement
    {
        get
        {
            if (_unemiUIElement)
                return _unemiUIElement;
            if (global::Dunmere.Current?.UI3D is not { } root)
                return null;
            var o = new SceneObject("Unemi", root);
            _unemiUIElement = o.AddComponent<OverlayUnemi>();
            _unemiUIElement.ClearOverlay();
            o.SetActive(false);
            return _unemiUIElement;
        }
        set => _unemiUIElement = value;
    }

    public OverlayController? CurrentController => _currentUnemiController != null ? _currentUnemiController : null;

    public IslandInput? Input => IsometricIsland.Current?.input;

    public bool IsInputAvailable => IsometricIsland.Current != null && IsometricIsland.Current.input != null;

    public bool IsUnemiMenuOpen => CurrentController != null;

    protected override void OnStarted()
    {
        HookInput();
        CloseUnemi();
    }

    // Islands come and go under a manager that lives for the game; the tap on nothing is followed to each.
    void HookInput()
    {
        IslandInput? input = Input ?? SceneObject.FindObjectOfType<IslandInput>();
        if (ReferenceEquals(input, _input))
            return;
        if (_input != null)
            _input.ClickedNothingEvent -= CloseUnemi;
        _input = input;
        if (_input != null)
            _input.ClickedNothingEvent += CloseUnemi;
    }

    protected override void OnUpdate() => HookInput();

    protected override void OnDestroyed()
    {
        if (_input != null)
            _input.ClickedNothingEvent -= CloseUnemi;
        base.OnDestroyed();
    }

    public void OnClick(OverlayController? controller)
    {
        if (controller == null)
        {
            Log.Error("OverlayController is null");
            return;
        }
        if (controller.GetComponent<Building>() is { state: DUNEnums.BuildingState.Demolishing })
            return;
        if (IsUnemiMenuOpen)
        {
            bool owned = ReferenceEquals(CurrentController, controller);
            CloseUnemi();
            if (owned)
                return;
        }
        _currentUnemiController = controller;
        FireUnemiOpenedEvent();
        controller.OpenUnemi();
    }

    public void CloseUnemi()
    {
        if (CurrentController is not { } current)
        {
            _currentUnemiController = null;
            return;
        }
        current.ClearUnemiElements();
        current.Unlink();
        current.UpdateOverlay();
        _currentUnemiController = null;
        if (_unemiUIElement)
            _unemiUIElement!.SetVisible(false);
    }

    /// <summary>
    /// The handler of the interface's <see cref="FiniteStateMachine.StateSwitching"/>: any switch of screens
    /// closes the open menu, also when the new screen was opened from it. The manager of the moment is asked,
    /// as it outlives the game scenes whose machines it follows.
    /// </summary>
    public static void CloseOnStateSwitch(State? left, State entered) => InstanceIfAvailable?.CloseUnemi();

    public void CloseIfOpenOn(OverlayController c)
    {
        if (HasUnemiMenu(c))
            CloseUnemi();
    }

    public bool HasUnemiMenu(OverlayController asker) => asker != null && ReferenceEquals(CurrentController, asker);

    public void RefreshUnemi()
    {
        if (CurrentController is not { } current)
        {
            Log.Error("Tried refreshing null UnemiController");
            return;
        }
        current.RefreshUnemi();
    }

    public void FireUnemiOpenedEvent() => UnemiOpenedEvent?.Invoke();
}
