/*
 * Checks how AudioClip reads format, rate and length out of sound bytes, and how SilentAudioDevice
 * keeps time for clips nobody hears. The sound data is made in the tests, so no sound files are
 * needed, and the device runs on a clock the test moves by hand.
 */
using System.Buffers.Binary;
using Stage.Tests.Support;

namespace Stage.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_wav_clip_knows_its_length_from_its_header()
    {
        AudioClip made = AudioClip.CreateSilent("pling", 0.5f, 22050);
        AudioClip read = AudioClip.FromBytes("pling", made.Data)!;
        Assert.Equal(AudioFormat.Wav, read.Format);
        Assert.Equal(0.5f, read.Length, 3);
        Assert.Equal(22050, read.Frequency);
    }

    [Fact]
    public void An_ogg_clip_takes_its_rate_from_the_first_page_and_its_length_from_the_last()
    {
        // Two bare Ogg pages, at 0 and 120. A page header is 27 bytes, then one byte for each
        // segment, so the first packet starts at 28.
        byte[] ogg = new byte[200];
        "OggS"u8.CopyTo(ogg);
        ogg[26] = 1;              // one segment
        int packet = 28;
        ogg[packet] = 1;
        "vorbis"u8.CopyTo(ogg.AsSpan(packet + 1));
        ogg[packet + 11] = 2;     // stereo
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(packet + 12), 44100);
        "OggS"u8.CopyTo(ogg.AsSpan(120));
        // The granule position lies 6 bytes into a page, so 120 + 6; 88200 samples at 44100 Hz
        // make the 2 s expected below.
        BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(126), 88200); // granule of the last page
        AudioClip clip = AudioClip.FromBytes("music", ogg)!;
        Assert.Equal((AudioFormat.Ogg, 2, 44100, 2f), (clip.Format, clip.Channels, clip.Frequency, clip.Length));
    }

    [Fact]
    public void Unknown_sound_data_gives_null_and_an_error()
    {
        using var log = new CapturedLog();
        Assert.Null(AudioClip.FromBytes("noise", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]));
        Assert.Contains(log.Errors, m => m.Contains("noise"));
    }

    [Fact]
    public void The_silent_device_reports_a_clip_playing_for_its_length_and_loops_for_ever()
    {
        double now = 0;
        var device = new SilentAudioDevice(() => now);
        AudioClip clip = AudioClip.CreateSilent("thunder", 2f);
        int once = device.Play(clip, 1f, loop: false);
        int loop = device.Play(clip, 1f, loop: true);
        now = 1.9;
        Assert.True(device.IsPlaying(once));
        // Paused, the clip counts as not playing, and the 3.1 s that pass until 5 must not use up
        // its length.
        device.SetPaused(once, true);
        now = 5;
        Assert.False(device.IsPlaying(once));
        device.SetPaused(once, false); // 1.9 s played, 0.1 s left
        now = 5.05;
        Assert.True(device.IsPlaying(once));
        // 1.9 s before the pause and 0.2 s after it make 2.1 s, past the clip's 2 s.
        now = 5.2;
        device.Update();
        Assert.False(device.IsPlaying(once));
        Assert.True(device.IsPlaying(loop));
        device.Stop(loop);
        Assert.False(device.IsPlaying(loop));
    }
}
