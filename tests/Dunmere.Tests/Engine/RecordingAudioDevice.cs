using Stage;

namespace DunmereTests.Engine;

/// <summary>
/// A sound device that notes every clip it is asked to play and, like the silent device, counts a voice
/// as playing for its clip's length on the headless host's clock. Installed while it lives.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice, IDisposable
{
    readonly IAudioDevice _was = Audio.Device;
    readonly Dictionary<int, (AudioClip Clip, bool Loop, double Start)> _voices = [];
    int _next;

    public RecordingAudioDevice() => Audio.UseDevice(this);

    public List<string> Played { get; } = [];

    public bool IsAudible => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.Name);
        _voices[++_next] = (clip, loop, Time.RealtimeSinceStartupAsDouble);
        return _next;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetPaused(int voice, bool paused)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || Time.RealtimeSinceStartupAsDouble - v.Start < v.Clip.Length);

    public void Update()
    {
    }

    public void Dispose() => Audio.UseDevice(_was);
}
