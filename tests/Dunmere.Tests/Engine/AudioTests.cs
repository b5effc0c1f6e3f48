/*
 * Checks the sound manager and the components that request sounds from it, using a recording
 * device that lists the clips started. Time moves just when the run is stepped, at 0.1 seconds a
 * step, so a one-second clip lasts ten steps. Most tests build a manager with a small clip table,
 * request sounds directly or through a component, step the run and compare the device's list or
 * the error log. The effects and music switches live in the shared DUNSettings instance, and the
 * manager follows them.
 */
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;

namespace DunmereTests.Engine;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so folder, run and device start
    /// fresh. Dispose releases them in the reverse of this order.
    /// </summary>
    readonly StorageFolder _folder = new();
    readonly HeadlessRun _run = new(frameStep: 0.1);
    readonly RecordingAudioDevice _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _run.Dispose();
        _folder.Dispose();
    }

    static readonly AudioClip Construction = AudioClip.CreateSilent("construction", 1f);
    static readonly AudioClip Pling = AudioClip.CreateSilent("pling", 1f);

    /// <summary>
    /// The three rows cover three cases: Construction keeps the default PlayOneAtATime and does not
    /// overlap itself, Pling switches it off, and Thunder has a row but no clip. Crow is left out
    /// on purpose for the missing-row test.
    /// </summary>
    static DUNAudioManager Manager()
    {
        var audio = new SceneObject("audio").AddComponent<DUNAudioManager>();
        audio.Clips =
        [
            new DUNAudioManager.AudioClipDetails { Type = DUNEnums.AudioClipType.Construction, Clip = Construction },
            new DUNAudioManager.AudioClipDetails { Type = DUNEnums.AudioClipType.Pling, Clip = Pling, PlayOneAtATime = false },
            new DUNAudioManager.AudioClipDetails { Type = DUNEnums.AudioClipType.Thunder },
        ];
        return audio;
    }

    [Fact]
    public void A_one_at_a_time_clip_asked_for_again_within_its_length_plays_once_and_again_after_it()
    {
        DUNAudioManager audio = Manager();
        audio.PlayAudioClip(DUNEnums.AudioClipType.Construction);
        // Half a second in, the one-second clip is still running, so the repeat is dropped. Six
        // more steps bring the total to 1.1 seconds, past its end, and the next request plays.
        _run.Step(5);
        audio.PlayAudioClip(DUNEnums.AudioClipType.Construction);
        Assert.Equal(["construction"], _device.Played);

        _run.Step(6);
        audio.PlayAudioClip(DUNEnums.AudioClipType.Construction);
        Assert.Equal(["construction", "construction"], _device.Played);
    }

    [Fact]
    public void A_clip_not_flagged_one_at_a_time_overlaps_itself()
    {
        DUNAudioManager audio = Manager();
        audio.PlayAudioClip(DUNEnums.AudioClipType.Pling);
        audio.PlayAudioClip(DUNEnums.AudioClipType.Pling);
        Assert.Equal(["pling", "pling"], _device.Played);
    }

    [Fact]
    public void With_effects_off_the_start_is_still_recorded_so_a_request_right_after_switching_on_is_skipped()
    {
        DUNAudioManager audio = Manager();
        DUNSettings.Instance.SoundEffectsEnabled = false;
        // This request is silent but still marks the clip as started, so the one made right after
        // switching effects on counts as a repeat. Eleven steps, or 1.1 seconds, must pass before
        // it can sound.
        audio.PlayAudioClip(DUNEnums.AudioClipType.Construction);
        Assert.Empty(_device.Played);

        DUNSettings.Instance.SoundEffectsEnabled = true;
        audio.PlayAudioClip(DUNEnums.AudioClipType.Construction);
        Assert.Empty(_device.Played);
        _run.Step(11);
        audio.PlayAudioClip(DUNEnums.AudioClipType.Construction);
        Assert.Equal(["construction"], _device.Played);
    }

    [Fact]
    public void Types_without_a_row_or_a_clip_are_logged_and_stay_silent()
    {
        DUNAudioManager audio = Manager();
        audio.PlayAudioClip(DUNEnums.AudioClipType.Crow);
        audio.PlayAudioClip(DUNEnums.AudioClipType.Thunder);
        Assert.Empty(_device.Played);
        // The exact list also fixes the number of messages: one for the type without a row and one
        // for the row without a clip.
        Assert.Equal(
            ["Audio clip type Crow is not in the clips table.", "The clip of audio clip type Thunder is not set."],
            _run.Log.Of(LogType.Error));
    }

    /// <summary>
    /// Clips is left unset here, so GetClipDetails has to find a sound for each type by itself.
    /// None is skipped because it stands for no sound.
    /// </summary>
    [Fact]
    public void A_manager_given_no_clip_table_plays_the_games_own_sound_for_every_clip_type()
    {
        var audio = new SceneObject("audio").AddComponent<DUNAudioManager>();
        foreach (DUNEnums.AudioClipType type in Enum.GetValues<DUNEnums.AudioClipType>())
        {
            if (type != DUNEnums.AudioClipType.None)
                Assert.NotNull(audio.GetClipDetails(type)?.Clip);
        }
        audio.PlayAudioClip(DUNEnums.AudioClipType.SpeedUp);
        Assert.Empty(_run.Log.Of(LogType.Error));
        Assert.Single(_device.Played);
    }

    [Fact]
    public void The_manager_starts_with_the_players_saved_switches()
    {
        // The switches are set before the manager exists, which shows that it reads them on
        // creation and not just on later changes.
        DUNSettings.Instance.MusicEnabled = false;
        DUNSettings.Instance.SoundEffectsEnabled = false;
        DUNAudioManager audio = Manager();
        Assert.False(audio.MusicEnabled);
        Assert.False(audio.SFXEnabled);

        // Music set while the switch is off is remembered and starts once music is enabled. The
        // effect requested meanwhile is dropped, so the device lists the music alone.
        audio.SetMusic(AudioClip.CreateSilent("music", 5f));
        audio.PlayAudioClip(DUNEnums.AudioClipType.Pling);
        Assert.Empty(_device.Played);

        DUNSettings.Instance.MusicEnabled = true;
        Assert.True(audio.IsMusicPlaying);
        Assert.Equal(["music"], _device.Played);
    }

    [Fact]
    public void Music_loops_and_setting_the_clip_that_already_plays_does_not_restart_it()
    {
        DUNAudioManager audio = Manager();
        var music = AudioClip.CreateSilent("music", 1f);
        audio.SetMusic(music);
        // Twenty steps are two seconds, twice the clip's length. Still playing with a single
        // recorded start means the clip loops inside the device and is not started again.
        _run.Step(20);
        Assert.True(audio.IsMusicPlaying);
        audio.SetMusic(music);
        Assert.Equal(["music"], _device.Played);

        audio.SetMusic(AudioClip.CreateSilent("other island", 1f));
        Assert.Equal(["music", "other island"], _device.Played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mute_then_unmute_restores_the_effects_switch_and_restarts_music_only_when_it_is_enabled(bool musicOn)
    {
        DUNAudioManager audio = Manager();
        audio.SetMusic(AudioClip.CreateSilent("music", 1f));
        // The clip is set before the switch, so with musicOn false the manager holds a clip it
        // must not start on Unmute.
        audio.EnableMusic(musicOn);
        audio.EnableSFX(true);

        audio.Mute();
        Assert.False(audio.SFXEnabled);
        Assert.False(audio.IsMusicPlaying);
        audio.Unmute();
        Assert.True(audio.SFXEnabled);
        Assert.Equal(musicOn, audio.IsMusicPlaying);
    }

    [Theory]
    [InlineData(100f, 5)]
    [InlineData(0f, 0)]
    public void A_random_interval_sound_plays_each_interval_as_its_chance_says(float chance, int plays)
    {
        // The random source is static and shared with other code, so the previous one is put back
        // in the finally block even when an assertion fails.
        RandomSource was = RandomSource.Shared;
        RandomSource.Shared = new RandomSource(3);
        try
        {
            Manager();
            var ambience = new SceneObject("gulls").AddComponent<DUNSoundOnRandomInterval>();
            ambience._soundFx = DUNEnums.AudioClipType.Pling;
            ambience._minimumInterval = 1f;
            ambience._maximumInterval = 1f;
            ambience._chanceToPlayInPercents = chance;
            // Equal bounds fix the interval at one second. 53 steps are 5.3 seconds, giving five
            // draws with 0.3 seconds to spare against rounding; at 100 percent all five play, at 0
            // none do.
            _run.Step(53);
            Assert.Equal(plays, _device.Played.Count);
        }
        finally
        {
            RandomSource.Shared = was;
        }
    }

    [Fact]
    public void A_random_interval_with_its_bounds_crossed_logs_once_and_stops()
    {
        Manager();
        var ambience = new SceneObject("gulls").AddComponent<DUNSoundOnRandomInterval>();
        ambience._minimumInterval = 5f;
        ambience._maximumInterval = 2f;
        // Ten seconds exceed both bounds, so a component that kept retrying would log more than
        // once or play something.
        _run.Step(100);
        Assert.Equal(["Maximum interval can't be smaller than minimum interval."], _run.Log.Of(LogType.Error));
        Assert.Empty(_device.Played);
    }

    [Fact]
    public void Island_visit_sounds_play_when_the_map_is_hidden_at_start_and_each_time_it_closes()
    {
        Manager();
        var map = new SceneObject("map").AddComponent<WorldMapController>();
        // The map is open before the visit component starts, so its first step must stay silent.
        // Each of the two closings afterwards adds one pling.
        map.ShowWorldMap(null, animated: false);
        var visit = new SceneObject("waves").AddComponent<DUNSoundOnIslandVisit>();
        visit._soundFx = DUNEnums.AudioClipType.Pling;
        _run.Step();
        Assert.Empty(_device.Played);

        map.HideWorldMap(null, animated: false);
        _run.Step();
        map.ShowWorldMap(null, animated: false);
        map.HideWorldMap(null, animated: false);
        _run.Step();
        Assert.Equal(["pling", "pling"], _device.Played);
    }

    [Fact]
    public void A_click_sound_plays_on_each_click_only_while_sound_effects_are_on()
    {
        Manager();
        var button = new SceneObject("button");
        var clickable = button.AddComponent<VARNEEngine.Clickable>();
        var sound = button.AddComponent<DUNPlayOnClick>();
        sound._soundFx = DUNEnums.AudioClipType.Pling;
        sound._clickable = clickable;
        _run.Step();

        clickable.OnClick(button);
        // The switch is read at the moment of the click: the same button and component sound on
        // the first click and not on the second.
        DUNSettings.Instance.SoundEffectsEnabled = false;
        clickable.OnClick(button);
        Assert.Equal(["pling"], _device.Played);
    }

    [Fact]
    public void Every_clip_type_has_a_readable_sound_file_in_the_game_assets()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        DUNAudioManager.AudioClipDetails[] table = DUNAudioManager.LoadClips(assets);
        // One is subtracted for None, which has no row. A clip type added to the enum without a
        // matching sound makes this test fail.
        Assert.Equal(Enum.GetValues<DUNEnums.AudioClipType>().Length - 1, table.Length);
        Assert.All(table, row => Assert.True(row.Clip is { Length: > 0 }, row.Type + " has no sound"));
        Assert.Empty(_run.Log.Of(LogType.Error));
    }
}
