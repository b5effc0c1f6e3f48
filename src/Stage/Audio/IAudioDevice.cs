namespace Stage;

/// <summary>What a back-end's sound output does. Voices are numbered by the device; 0 is never a voice.</summary>
public interface IAudioDevice
{
    /// <summary>True when sound is really heard.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a clip; returns its voice.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Stops a voice (unknown voices are ignored).</summary>
    void Stop(int voice);

    /// <summary>Pauses or resumes a voice.</summary>
    void SetPaused(int voice, bool paused);

    /// <summary>Changes a voice's volume (0 to 1).</summary>
    void SetVolume(int voice, float volume);

    /// <summary>True while the voice is sounding (a paused voice is not playing).</summary>
    bool IsPlaying(int voice);

    /// <summary>Called once per frame (to feed streams and drop finished voices).</summary>
    void Update();
}
