using Stage;

/// <summary>
/// Shows its object exactly while the HUD view's flag is in its mask, unless an override is in force. It
/// follows the view's event, not its own object's updates, so a group it has hidden keeps following.
/// </summary>
public class HUDViewStateListener : Component
{
    public HUDViewState[] visibleStates = [];
    public HUDView? hudView;

    bool _registered;
    HUDViewState _combinedStates;
    bool _stateVisible;
    bool _override;
    bool _overrideVisible;

    public HUDViewState CombinedStates => _combinedStates;

    /// <inheritdoc/>
    protected override void OnCreated() => Combine();

    /// <summary>Takes the mask again (a builder that sets <see cref="visibleStates"/> after creation calls this).</summary>
    public void Combine()
    {
        _combinedStates = 0;
        foreach (HUDViewState s in visibleStates)
            _combinedStates |= s;
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (hudView != null && !_registered)
        {
            hudView.viewStateChangedEvent += OnViewStateChanged;
            _registered = true;
        }
        if (hudView != null)
            _stateVisible = (hudView.ViewState & _combinedStates) != 0;
        if (_stateVisible != SceneObject.ActiveSelf)
            SceneObject.SetActive(_stateVisible);
    }

    public void OnViewStateChanged(HUDViewState oldState, HUDViewState newState)
    {
        bool visible = (newState & _combinedStates) != 0;
        if (visible == _stateVisible)
            return;
        _stateVisible = visible;
        if (!_override)
            SceneObject.SetActive(visible);
    }

    public void SetOverride(bool visible)
    {
        bool before = _override ? _overrideVisible : _stateVisible;
        _override = true;
        _overrideVisible = visible;
        if (before != visible)
            SceneObject.SetActive(visible);
    }

    public void ClearOverride()
    {
        if (!_override)
            return;
        _override = false;
        if (_overrideVisible != _stateVisible)
            SceneObject.SetActive(_stateVisible);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (hudView != null && _registered)
        {
            hudView.viewStateChangedEvent -= OnViewStateChanged;
            _registered = false;
        }
    }
}
