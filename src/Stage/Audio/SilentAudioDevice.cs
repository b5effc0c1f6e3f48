using System.Diagnostics;

namespace Stage;

/// <summary>
/// A sound device that plays nothing but keeps time: a voice counts as playing for its clip's length
/// (for ever when looping), measured on a clock, so code that asks whether a clip still plays behaves
/// as it would with sound. Used headless and where the machine has no sound device.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    readonly Func<double> _clock;
    readonly Dictionary<int, Voice> _voices = new();
    int _next;

    /// <summary>Creates a device on a clock in seconds (real time by default).</summary>
    public SilentAudioDevice(Func<double>? clock = null)
    {
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
    }

    /// <inheritdoc/>
    public bool IsAudible => false;

    /// <inheritdoc/>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        _voices[id] = new Voice(clip.Length, loop, _clock());
        return id;
    }

    /// <inheritdoc/>
    public void Stop(int voice) => _voices.Remove(voice);

    /// <inheritdoc/>
    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out Voice v) || v.Paused == paused)
            return;
        double now = _clock();
        // Pausing freezes the played time; resuming shifts the start by the pause.
        _voices[voice] = paused ? v with { Paused = true, PausedAt = now } : v with { Paused = false, Start = v.Start + (now - v.PausedAt) };
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out Voice v) && !v.Paused && (v.Loop || _clock() - v.Start < v.Length);

    /// <inheritdoc/>
    public void Update()
    {
        double now = _clock();
        foreach (var p in _voices)
        {
            if (!p.Value.Loop && !p.Value.Paused && now - p.Value.Start >= p.Value.Length)
                _voices.Remove(p.Key);
        }
    }

    readonly record struct Voice(float Length, bool Loop, double Start, bool Paused = false, double PausedAt = 0);
}
