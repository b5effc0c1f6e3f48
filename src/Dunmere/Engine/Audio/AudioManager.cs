using Stage;
using VARNE.Core;

namespace VARNEEngine;

/// <summary>
/// Plays the looping background music and one-shot sound effects on one audio source, with one switch
/// for each. <see cref="Mute"/> keeps the effects switch so <see cref="Unmute"/> can give it back, as
/// while an advertisement plays.
/// </summary>
public abstract class AudioManager<T> : SingletonComponent<T>
    where T : AudioManager<T>
{
    protected bool _sfxSetting;

    /// <summary>The source that plays the music and the effects; one is added to the manager's object when the scene sets none.</summary>
    public AudioSource? _audioSrc;

    public bool MusicEnabled { get; set; } = true;

    public bool SFXEnabled { get; set; } = true;

    /// <summary>True while the source plays its clip (the music).</summary>
    public bool IsMusicPlaying => Source.IsPlaying;

    /// <summary>The clip the source holds; giving it another one stops the one that played.</summary>
    public AudioClip? MusicClip
    {
        get => Source.Clip;
        set
        {
            if (ReferenceEquals(Source.Clip, value))
                return;
            Source.Stop();
            Source.Clip = value;
        }
    }

    public bool MusicLoop
    {
        get => Source.Loop;
        set => Source.Loop = value;
    }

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
        if (SFXEnabled && clip is not null)
            Source.PlayOneShot(clip, volumeScale);
    }

    protected void PlayMusic()
    {
        if (Source.Clip is not null)
            Source.Play();
    }

    protected void StopMusic() => Source.Stop();

    protected override void OnCreated()
    {
        base.OnCreated();
        _sfxSetting = SFXEnabled;
    }

    AudioSource Source
    {
        get
        {
            if (_audioSrc == null)
                _audioSrc = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            return _audioSrc;
        }
    }
}
