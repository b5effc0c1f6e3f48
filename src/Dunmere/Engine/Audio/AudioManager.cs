using Stage;
using VARNE.Core;

namespace VARNEEngine;

/// <summary>
/// Plays the looping background music and one-shot sound effects through the engine's sound device,
/// with one switch for each. <see cref="Mute"/> keeps the effects switch so <see cref="Unmute"/> can give
/// it back, as while an advertisement plays.
/// </summary>
public abstract class AudioManager<T> : SingletonComponent<T>
    where T : AudioManager<T>
{
    protected bool _sfxSetting;

    // The music source: its clip, whether it loops, and the device voice while it plays (0 for none).
    AudioClip? _musicClip;
    bool _musicLoop;
    int _musicVoice;

    public bool MusicEnabled { get; set; } = true;

    public bool SFXEnabled { get; set; } = true;

    /// <summary>Volume of the music, 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The clip the music source holds.</summary>
    public AudioClip? MusicClip
    {
        get => _musicClip;
        set
        {
            if (ReferenceEquals(_musicClip, value))
                return;
            // A source given another clip stops the one it played.
            StopMusic();
            _musicClip = value;
        }
    }

    public bool MusicLoop
    {
        get => _musicLoop;
        set => _musicLoop = value;
    }

    /// <summary>True while the music source sounds.</summary>
    public bool IsMusicPlaying => _musicVoice != 0 && Audio.Device.IsPlaying(_musicVoice);

    public void EnableMusic(bool enabled)
    {
        MusicEnabled = enabled;
        if (IsMusicPlaying != enabled)
        {
            if (enabled)
                PlayMusic();
            else
                StopMusic();
        }
    }

    public void EnableSFX(bool enabled) => SFXEnabled = enabled;

    public void Mute()
    {
        if (MusicEnabled)
            StopMusic();
        _sfxSetting = SFXEnabled;
        SFXEnabled = false;
    }

    public void Unmute()
    {
        if (MusicEnabled)
            PlayMusic();
        SFXEnabled = _sfxSetting;
    }

    /// <summary>Plays the clip once over whatever sounds, when sound effects are on.</summary>
    public void PlaySoundEffect(AudioClip? clip, float volumeScale)
    {
        if (!SFXEnabled || clip is null)
            return;
        Audio.Device.Play(clip, Math.Clamp(volumeScale * Audio.MasterVolume, 0f, 1f), loop: false);
    }

    /// <summary>Starts the music source's clip from its beginning.</summary>
    protected void PlayMusic()
    {
        StopMusic();
        if (_musicClip is null)
            return;
        _musicVoice = Audio.Device.Play(_musicClip, Math.Clamp(MusicVolume * Audio.MasterVolume, 0f, 1f), _musicLoop);
    }

    protected void StopMusic()
    {
        if (_musicVoice != 0)
            Audio.Device.Stop(_musicVoice);
        _musicVoice = 0;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _sfxSetting = SFXEnabled;
    }

    protected override void OnDestroyed()
    {
        StopMusic();
        base.OnDestroyed();
    }
}
