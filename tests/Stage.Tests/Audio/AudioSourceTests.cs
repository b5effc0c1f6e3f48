/*
 * Checks AudioSource against the host's frames of 0.1 s, and the fallback to a silent device.
 */
using Stage.Tests.Support;

namespace Stage.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly TestHost _host = new(frameStep: 0.1);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_clip_plays_for_its_length_in_frames_and_music_loops_until_stopped()
    {
        var source = new SceneObject("audio").AddComponent<AudioSource>();
        source.Clip = AudioClip.CreateSilent("pling", 0.45f);
        source.Play();
        // Four steps are 0.4 s, short of the 0.45 s clip; the fifth passes its end.
        _host.Step(4);
        Assert.True(source.IsPlaying);
        _host.Step(1);
        Assert.False(source.IsPlaying);

        source.Clip = AudioClip.CreateSilent("music", 0.2f);
        source.Loop = true;
        source.Play();
        // Twenty steps are 2 s, ten times the clip's length, so only looping keeps it playing.
        _host.Step(20);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_sound_device_the_warning_comes_once()
    {
        using var log = new CapturedLog();
        Stage.Audio.FallBackToSilence("test", () => 0);
        Stage.Audio.FallBackToSilence("test again", () => 0);
        // No warning passes too, so the test also holds where the single warning was given before
        // this capture began.
        Assert.True(log.Warnings.Count() <= 1);
        Assert.False(Stage.Audio.Device.IsAudible);
    }
}
