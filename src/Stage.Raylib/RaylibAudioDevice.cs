/*
 * Plays clips through raylib's audio device and hands the caller an integer id for each playing
 * voice. Play files every new voice in _voices under its id, and the other calls look it up there.
 * One-shots play through aliases of a decoded sound kept in _sounds, while loops each own a music
 * stream. Update must run every frame, since it feeds the streams and releases one-shots that have
 * ended.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>
/// Sound through raylib's audio device: one-shot clips as sounds (one alias per voice so the same
/// clip can overlap itself) and looping clips as streams fed each frame.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Keyed by clip identity, so each clip instance is decoded on its first one-shot and kept
    /// until Dispose.
    /// </summary>
    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    int _next;

    RaylibAudioDevice()
    {
    }

    /// <inheritdoc/>
    public bool IsAudible => true;

    /// <summary>Opens the sound device; null when the machine has none (the caller falls back to silence).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
            return null;
        return new RaylibAudioDevice();
    }

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        // Ids count up from 1 and are not handed out again when a voice ends, so a stale id finds
        // nothing instead of another clip's voice.
        int id = ++_next;
        string ext = clip.Format == AudioFormat.Ogg ? ".ogg" : ".wav";
        if (loop)
        {
            Music music = RL.LoadMusicStreamFromMemory(ext, clip.Data);
            music.Looping = true;
            RL.SetMusicVolume(music, volume);
            RL.PlayMusicStream(music);
            _voices[id] = new Voice(default, music, IsMusic: true);
            return id;
        }
        if (!_sounds.TryGetValue(clip, out Sound sound))
        {
            Wave wave = RL.LoadWaveFromMemory(ext, clip.Data);
            sound = RL.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the decoded wave can go at once.
            RL.UnloadWave(wave);
            _sounds[clip] = sound;
        }
        Sound alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        _voices[id] = new Voice(alias, default, IsMusic: false);
        return id;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        // An id that is unknown, or whose one-shot Update has already released, is ignored.
        if (!_voices.Remove(voice, out Voice v))
            return;
        Release(v);
    }

    /// <inheritdoc/>
    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out Voice v) || v.Paused == paused)
            return;
        if (v.IsMusic)
        {
            if (paused)
                RL.PauseMusicStream(v.Music);
            else
                RL.ResumeMusicStream(v.Music);
        }
        else if (paused)
        {
            RL.PauseSound(v.Sound);
        }
        else
        {
            RL.ResumeSound(v.Sound);
        }
        // Voice is a value type, so the changed copy has to be stored back.
        _voices[voice] = v with { Paused = paused };
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out Voice v))
            return;
        if (v.IsMusic)
            RL.SetMusicVolume(v.Music, volume);
        else
            RL.SetSoundVolume(v.Sound, volume);
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out Voice v) && !v.Paused && (v.IsMusic ? RL.IsMusicStreamPlaying(v.Music) : RL.IsSoundPlaying(v.Sound));

    /// <inheritdoc/>
    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // A paused sound also reports that it is not playing; without the Paused test it would
            // be released and could not resume.
            if (v.IsMusic)
                RL.UpdateMusicStream(v.Music);
            else if (!v.Paused && !RL.IsSoundPlaying(v.Sound))
                _finished.Add(id);
        }
        // Stopping waits until the loop is over because Stop removes entries from _voices.
        foreach (int id in _finished)
            Stop(id);
    }

    /// <summary>Stops everything and closes the device.</summary>
    public void Dispose()
    {
        // Aliases share their source sound's sample data, so voices are released before the
        // sounds, and the device closes last.
        foreach (Voice v in _voices.Values)
            Release(v);
        _voices.Clear();
        foreach (Sound s in _sounds.Values)
            RL.UnloadSound(s);
        _sounds.Clear();
        RL.CloseAudioDevice();
    }

    static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
        }
        else
        {
            RL.StopSound(v.Sound);
            RL.UnloadSoundAlias(v.Sound);
        }
    }

    /// <summary>
    /// IsMusic tells which handle is real; the other is left at default and must not be passed to
    /// raylib.
    /// </summary>
    readonly record struct Voice(Sound Sound, Music Music, bool IsMusic, bool Paused = false);
}
