namespace Stage;

/// <summary>
/// Plays clips on its object: one current clip (music, looping or not) and any number of one-shot
/// clips over it. Works silently where there is no sound device: <see cref="IsPlaying"/> still follows
/// the clip's length.
/// </summary>
public sealed class AudioSource : Component
{
    readonly List<int> _oneShots = new();
    int _voice;
    float _volume = 1f;
    bool _paused;

    /// <summary>The current clip.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the current clip starts again at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the component starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0)
                Audio.Device.SetVolume(_voice, Effective(1f));
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0)
                Audio.Device.SetVolume(_voice, Effective(1f));
        }
    }

    bool _mute;

    /// <summary>True while the current clip sounds (not counting one-shots).</summary>
    public bool IsPlaying => _voice != 0 && Audio.Device.IsPlaying(_voice);

    /// <summary>Starts the current clip from its beginning (stopping it first if it plays).</summary>
    public void Play()
    {
        Stop();
        if (Clip is null)
            return;
        _paused = false;
        _voice = Audio.Device.Play(Clip, Effective(1f), Loop);
    }

    /// <summary>Stops the current clip.</summary>
    public void Stop()
    {
        if (_voice != 0)
            Audio.Device.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Pauses the current clip.</summary>
    public void Pause()
    {
        if (_voice != 0 && !_paused)
        {
            _paused = true;
            Audio.Device.SetPaused(_voice, true);
        }
    }

    /// <summary>Resumes a paused clip.</summary>
    public void UnPause()
    {
        if (_voice != 0 && _paused)
        {
            _paused = false;
            Audio.Device.SetPaused(_voice, false);
        }
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> × the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
            return;
        _oneShots.RemoveAll(v => !Audio.Device.IsPlaying(v));
        _oneShots.Add(Audio.Device.Play(clip, Effective(volumeScale), loop: false));
    }

    float Effective(float scale) => _mute ? 0f : Math.Clamp(_volume * scale * Audio.MasterVolume, 0f, 1f);

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (PlayOnStart)
            Play();
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        Stop();
        foreach (int v in _oneShots)
            Audio.Device.Stop(v);
        _oneShots.Clear();
    }
}
