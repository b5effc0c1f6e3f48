using Stage;
using VARNEEngine;

/// <summary>Plays a clip type when its object is clicked, while the player has sound effects on.</summary>
public class DUNPlayOnClick : Component
{
    public DUNEnums.AudioClipType _soundFx;
    public Clickable? _clickable;

    Clickable? _subscribed;

    protected override void OnStarted()
    {
        if (_clickable == null)
            return;
        _clickable.OnClickEvent += OnClicked;
        _subscribed = _clickable;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed != null)
            _subscribed.OnClickEvent -= OnClicked;
        _subscribed = null;
    }

    void OnClicked(SceneObject clicked)
    {
        if (DUNSettings.Instance.SoundEffectsEnabled && DUNAudioManager.Instance is { } audio)
            audio.PlayAudioClip(_soundFx);
    }
}
