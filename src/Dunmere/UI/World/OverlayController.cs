using Stage;
using VARNEEngine;

/// <summary>
/// The in-world overlay of one building: the controller decides what is shown (work in progress, time
/// left, progress, titles) and its <see cref="OverlayUI"/> only draws. It also owns the building's side of
/// the context menu: the menu widget is shared, and the controller fills it with its option buttons.
/// </summary>
public abstract class OverlayController : Component
{
    OverlayUI? _overlay;
    readonly List<Action<SceneObject>> _registeredClickHandlers = [];
    bool _isDestroying;

    public abstract double TimeLeft { get; }

    public abstract float Progress { get; }

    public abstract float TweenDuration { get; }

    public abstract bool InProgress { get; }

    public abstract SceneObject? TrackingObject { get; }

    public virtual bool HasSpeedup => false;

    public virtual long SpeedupCosts => 0;

    public virtual int TitleOffsetFromMenu => 55;

    public bool HasOverlay => _overlay != null;

    /// <summary>This controller's overlay; reading it creates the widget the first time.</summary>
    public OverlayUI? Overlay
    {
        get
        {
            if (_overlay == null && OverlayUIManager.InstanceIfAvailable is { } manager)
            {
                _overlay = manager.GetOverlay(this);
                _overlay?.HideLabels();
            }
            return _overlay;
        }
    }

    /// <summary>The click actions this controller put on the menu's slots, slot by slot.</summary>
    public IReadOnlyList<Action<SceneObject>> RegisteredClickHandlers => _registeredClickHandlers;

    public bool WasAssignedUnemi => VadoZeZadeZidudUvudeve.InstanceIfAvailable?.HasUnemiMenu(this) == true;

    public OverlayUnemi? UnemiMenu => VadoZeZadeZidudUvudeve.InstanceIfAvailable?.UnemiUIElement;

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        _isDestroying = true;
        DestroyOverlay();
    }

    /// <summary>Shows the overlay while work is in progress and hides it (timers stopped) once it ends.</summary>
    public virtual void UpdateOverlay()
    {
        if (_isDestroying)
            return;
        _overlay?.HideLabels();
        if (InProgress && Overlay is { } shown)
        {
            shown.ShowProgressBar();
            shown.ShowRemainingProgressTime();
            shown.UpdatePosition(TrackingObject);
            shown.SetVisible(true);
        }
        if (HasSpeedup)
            Overlay?.ShowSpeedupButton(SpeedupAction, SpeedupCosts);
        if (_overlay != null && !InProgress && !HasSpeedup)
        {
            _overlay.SetVisible(false);
            _overlay.HideProgressBar();
        }
    }

    public void DestroyOverlay()
    {
        if (_overlay == null)
            return;
        OverlayUIManager.InstanceIfAvailable?.DestroyOverlay(this);
        _overlay = null;
    }

    public void RepositionOverlay() => _overlay?.UpdatePosition(TrackingObject);

    public void HideUIOverlay() => _overlay?.SetVisible(false);

    public abstract void SetText(OverlayUI ui);

    public virtual void SpeedupAction()
    {
    }

    /// <summary>Opens the shared menu on this controller's object with its possible options.</summary>
    public virtual void OpenUnemi()
    {
        if (UnemiMenu is not { } menu)
            return;
        menu.UpdatePosition(TrackingObject);
        SetText(menu);
        AddUnemiButtons(SceneObject.GetComponents<UnemiButton>());
        // Placed again now that the row's width is known, so that the whole row stays inside.
        menu.UpdatePosition(TrackingObject);
        OpenMenu();
    }

    public virtual void OpenMenu()
    {
        if (UnemiMenu is not { } menu)
            return;
        TweenObject();
        HideUIOverlay();
        menu.Controller = this;
        SetProgressbarAndText(menu);
        menu.SetVisible(true);
    }

    public virtual void SetProgressbarAndText(OverlayUI ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        SetText(ui);
        if (InProgress)
        {
            ui.ResetProgressBarColor();
            ui.ShowProgressBar();
            ui.ShowRemainingProgressTime();
        }
        else
        {
            ui.HideProgressBar();
        }
    }

    /// <summary>Fills the menu's slots again after the building changed; the menu stays where it is.</summary>
    public virtual void RefreshUnemi()
    {
        if (!WasAssignedUnemi || UnemiMenu is not { } menu)
            return;
        ClearUnemiElements();
        SetText(menu);
        AddUnemiButtons(SceneObject.GetComponents<UnemiButton>());
    }

    public void RefreshOverlayAndUnemi()
    {
        if (WasAssignedUnemi)
            RefreshUnemi();
        UpdateOverlay();
    }

    public void RepositionUnemi()
    {
        if (WasAssignedUnemi)
            UnemiMenu?.UpdatePosition(TrackingObject);
    }

    public virtual void Unlink()
    {
    }

    /// <summary>A short swell of the tapped object's scale, so the player sees which one the menu is for.</summary>
    public void TweenObject()
    {
        if (TrackingObject is not { } target || target.Name == "sun_energy_plant")
            return;
        TweenHelper.FlashScale(target, 1.1f, 0.25f, Ease.QuadOut);
    }

    /// <summary>Puts the possible options into the menu's slots from the first, in component order, centred.</summary>
    public void AddUnemiButtons(IEnumerable<UnemiButton> attached)
    {
        ArgumentNullException.ThrowIfNull(attached);
        if (UnemiMenu is not { } menu)
            return;
        if (menu.ButtonsUsed > 0)
        {
            Log.Error("Adding Unemi buttons to nonempty list");
            ClearUnemiElements();
        }
        foreach (UnemiButton b in attached)
        {
            if (!b.OptionPossible)
                continue;
            SceneObject? slot = menu.GetNextUnusedButton();
            if (slot == null)
                continue;
            Action<SceneObject> action = b.OnClick;
            _registeredClickHandlers.Add(action);
            Clickable.Instance(slot).OnClickEvent += action;
            b.Show(slot);
        }
        menu.CenterButtons();
        menu.SetButtonsVisible(menu.ButtonsUsed);
    }

    public void ClearUnemiElements()
    {
        OverlayUnemi? menu = UnemiMenu;
        if (menu == null)
        {
            Log.Error("UnemiMenu or the controller's object is null");
            return;
        }
        for (int i = 0; i < menu.ButtonsUsed; i++)
        {
            if (i < menu.buttons.Length && menu.buttons[i] is { } slot)
            {
                if (i < _registeredClickHandlers.Count)
                {
                    if (slot.GetComponent<Clickable>() is { } click)
                        click.OnClickEvent -= _registeredClickHandlers[i];
                    else
                        Log.Error(string.Format("{0}: UnemiMenu.buttons[i = {1}] has no Clickable component", SceneObject.Name, i));
                }
                else
                {
                    Log.Error(string.Format("{0}: UnemiMenu.ButtonsUsed {1} does not match _registeredClickHandlers.Count {2}", SceneObject.Name, menu.ButtonsUsed, _registeredClickHandlers.Count));
                }
            }
            else
            {
                Log.Error(string.Format("{0}: UnemiMenu.ButtonsUsed {1} does not match UnemiMenu.buttons.Length {2}", SceneObject.Name, menu.ButtonsUsed, menu.buttons.Length));
            }
        }
        _registeredClickHandlers.Clear();
        menu.ClearOverlay();
    }
}
