/*
 * Exercises the process-wide GameInterface facade against a headless host that is stepped by hand,
 * along with the path joiner, the facade lookup of the platform settings and the frame counter. A
 * host-based test opens a HeadlessRun, makes the components the facade looks for, calls the
 * facade, and steps frames so that simulated host events and destroyed objects take effect. Static
 * state such as Time.TimeScale, the service locator and the day clock outlives a run, so a test
 * that touches it puts it back in a finally block.
 */
using DunmereTests.Persistence;
using Stage;
using VARNE.Core;
using VARNE.Core.Utilities;
using VARNE.Storage;
using VARNEEngine;
using VelmoraNativeBindings;

namespace DunmereTests.Core;

public class GameInterfaceTests
{
    /// <summary>
    /// Asks for the instance at each use instead of keeping it in a field.
    /// </summary>
    static GameInterface Game => GameInterface.Instance;

    /// <summary>
    /// Gives the component a scene object of its own, which a test can reach again through the
    /// component's SceneObject, for example to destroy it.
    /// </summary>
    static T Make<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void Pause_handlers_share_one_listener_and_hear_the_hosts_pauses_and_resumes_in_registration_order()
    {
        using var run = new HeadlessRun();
        var heard = new List<string>();

        Game.RegisterOnApplicationPauseHandler(paused => heard.Add("first:" + paused));
        Game.RegisterOnApplicationPauseHandler(paused => heard.Add("second:" + paused));
        run.Step();
        run.Backend.SimulatePause(true);
        run.Step();
        run.Backend.SimulatePause(false);
        run.Step();
        // Losing the focus counts as a pause and regaining it as a resume, although no pause is
        // simulated here.
        run.Backend.SimulateFocus(false);
        run.Step(2);
        run.Backend.SimulateFocus(true);
        run.Step();

        Assert.Single(SceneObject.FindObjectsOfType<ApplicationPauseListener>());
        Assert.NotNull(SceneObject.Find(nameof(ApplicationPauseListener)));
        // Four host events times two handlers make eight entries. The first four come from
        // SimulatePause and the last four from SimulateFocus.
        Assert.Equal(
            ["first:True", "second:True", "first:False", "second:False", "first:True", "second:True", "first:False", "second:False"],
            heard);
    }

    [Fact]
    public void The_pause_listener_survives_a_scene_load_and_is_made_again_after_the_host_quits()
    {
        // Declared outside both runs so that the second one can show that the handler of the first
        // is no longer called.
        var heard = new List<bool>();
        using (var run = new HeadlessRun())
        {
            Scenes.AddToBuild("GameInterfaceTests.Other", _ => { });
            Game.RegisterOnApplicationPauseHandler(heard.Add);
            // The listener was made in the scene that is being left, so the pause below is heard
            // only if the load did not take it away.
            Scenes.Load("GameInterfaceTests.Other");
            run.Step();
            run.Backend.SimulatePause(true);
            run.Step();
            Assert.Equal([true], heard);

            run.Backend.SimulateQuit();
            run.Step();
            Assert.False(run.Host.IsRunning);
            // Quitting must not reach the handlers as one more pause.
            Assert.Equal([true], heard);
        }

        using (var run = new HeadlessRun())
        {
            var later = new List<bool>();
            Game.RegisterOnApplicationPauseHandler(later.Add);
            run.Backend.SimulatePause(true);
            run.Step();

            Assert.Single(SceneObject.FindObjectsOfType<ApplicationPauseListener>());
            Assert.Equal([true], later);
            // Still one entry: the pause of the second run went to the new listener, which does
            // not know the old handler.
            Assert.Equal([true], heard);
        }
    }

    [Fact]
    public void Without_a_web_service_the_identity_comes_from_the_player_storage_and_the_pull_calls_warn()
    {
        // Using variables are disposed in reverse order, so the host quits while the storage
        // folder is still in place.
        using var folder = new StorageFolder();
        using var run = new HeadlessRun();
        // Nothing is stored yet, and -1 stands for the missing user id.
        Assert.Equal(-1, Game.GetUserId());
        Assert.Equal("", Game.GetUserKey());

        Dictionary<string, object?> root = Storage.Get(StorageLifecycle.Player)!.Root;
        // This id is larger than an int can hold, so it would not come back whole if it were
        // narrowed on the way.
        root["userId"] = 123456789012L;
        root["userKey"] = "stored-key";

        Assert.False(Game.IsWebServiceAvailable());
        Assert.Equal(123456789012L, Game.GetUserId());
        Assert.Equal("stored-key", Game.GetUserKey());

        Game.RegisterPullRequestCompletedHandler(() => { });
        Game.ForcePullRequest();
        // The list has to match exactly, so the identity calls and the availability check above
        // must not have warned.
        Assert.Equal(
            [
                "GameInterface.RegisterPullRequestCompletedHandler: no DUNWebService instance available.",
                "GameInterface.ForcePullRequest: no DUNWebService instance available.",
            ],
            run.Log.Of(LogType.Warning));
    }

    [Fact]
    public void With_a_web_service_the_identity_and_the_pull_go_through_it()
    {
        using var folder = new StorageFolder();
        using var run = new HeadlessRun();
        // The stored id differs from the 77 of the service, so the result shows which of the two
        // sources answered.
        Storage.Get(StorageLifecycle.Player)!.Root["userId"] = 5L;
        var service = Make<DUNWebService>("web service");
        service.UserId = 77;
        service.UserKey = "server-key";
        int completed = 0;

        Game.RegisterPullRequestCompletedHandler(() => completed++);
        Game.ForcePullRequest();
        // Forcing a pull only marks the service here. The test itself then calls
        // OnPullRequestCompleted, and the registered handler runs once.
        Assert.True(service.IsPullForced);
        service.OnPullRequestCompleted();

        Assert.True(Game.IsWebServiceAvailable());
        Assert.Equal(77, Game.GetUserId());
        Assert.Equal("server-key", Game.GetUserKey());
        Assert.Equal(1, completed);
        Assert.Empty(run.Log.Of(LogType.Warning));

        // Once the service is gone, after a stepped frame, the facade must look again instead of
        // holding on to it, and the stored 5 answers.
        SceneObject.Destroy(service.SceneObject);
        run.Step();
        Assert.False(Game.IsWebServiceAvailable());
        Assert.Equal(5, Game.GetUserId());
    }

    [Fact]
    public void Audio_and_play_time_use_the_managers_when_they_exist_and_do_nothing_otherwise()
    {
        using var run = new HeadlessRun();
        // No manager exists yet, so these calls must pass without throwing and the play time is 0.
        Game.MuteAudio();
        Game.RestoreAudio();
        Assert.Equal(0, Game.GetTotalMinutesPlayed());

        var audio = Make<DUNAudioManager>("audio");
        // The game state is a daily state: the day clock it asks for runs on the scene's timer manager.
        Make<TimerManager>("timers");
        try
        {
            var state = Make<DUNGameState>("game state");
            state.TotalMinutesPlayed = 4321;

            // Muting and restoring are checked in turn on the same manager, because SFXEnabled
            // being true at the end proves little unless it was false in between.
            Game.MuteAudio();
            Assert.False(audio.SFXEnabled);
            Game.RestoreAudio();
            Assert.True(audio.SFXEnabled);
            Assert.Equal(4321, Game.GetTotalMinutesPlayed());
            Assert.Empty(run.Log.Of(LogType.Error));
        }
        finally
        {
            // The day clock is process-wide; it must not go on answering new games of later tests.
            if (Daily.IsAvailable)
                Daily.Instance.Detach();
        }
    }

    [Fact]
    public void The_fullscreen_overlay_is_shown_and_hidden_on_every_loading_screen_and_popup_manager()
    {
        using var run = new HeadlessRun();
        // With no overlay owner in the scene both calls have nothing to act on and must not throw.
        Game.ShowFullscreenOverlay();
        Game.HideFullscreenOverlay();
        Assert.False(Game.ShowAdInfoPopup());

        var overlays = new List<SceneObject>();
        // Each overlay starts inactive, so that showing it is a visible change, and is kept in the
        // list for the checks on all three.
        SceneObject Overlay()
        {
            var o = new SceneObject("overlay " + overlays.Count);
            o.SetActive(false);
            overlays.Add(o);
            return o;
        }
        // Two loading screens are made because the facade has to reach them all and not just the
        // first one found.
        Make<DUNLoadingScreen>("loading 1").overlay = Overlay();
        Make<DUNLoadingScreen>("loading 2").overlay = Overlay();
        Make<PopupManager>("popups").overlay = Overlay();

        Game.ShowFullscreenOverlay();
        Assert.All(overlays, o => Assert.True(o.ActiveSelf));
        Game.HideFullscreenOverlay();
        Assert.All(overlays, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Device_facts_come_from_the_native_bindings()
    {
        using var bindings = new FakeNativeBindings { CountryCode = "DE", DeviceFormFactor = DeviceFormFactor.Tablet };

        Assert.Equal("DE", Game.GetCountryCode());
        Assert.Equal(DeviceFormFactor.Tablet, Game.GetDeviceFormFactor());
        Assert.Same(bindings, Game.GetNativeBindings());
    }

    [Fact]
    public void Platform_settings_find_the_registered_game_facade_once_and_keep_it()
    {
        // Built before the facade is registered, so the lookup has to happen when gameInterface is
        // read.
        var settings = new VARNEEngine.PlatformDependentSettings(["key"]);
        ServiceLocator.RegistorServiceObject<VARNEEngine.IGameInterface>(Game);
        try
        {
            // This first read must happen while the facade is registered, since it is the one that
            // finds and keeps it.
            Assert.Same(Game, settings.gameInterface);
        }
        finally
        {
            ServiceLocator.UnregisterServiceObject<VARNEEngine.IGameInterface>();
        }
        // The service is unregistered by now, so only a kept reference can give this result.
        Assert.Same(Game, settings.gameInterface);
    }

    /// <summary>
    /// One leading slash of the second part is dropped, so "a" and "/b" give "a/b". With "//b" a
    /// slash is still left after that, and the rooted "/b" replaces the first part. With "/"
    /// nothing is left, and "a" stays as it is. Backslashes in the first part come out as forward
    /// slashes.
    /// </summary>
    [Theory]
    [InlineData("a", "/b", "a/b")]
    [InlineData("a", "//b", "/b")]
    [InlineData("a\\b", "c", "a/b/c")]
    [InlineData("a/", "b", "a/b")]
    [InlineData("a\\", "b", "a/b")]
    [InlineData("", "b", "b")]
    [InlineData("a", "", "a")]
    [InlineData("a", "/", "a")]
    [InlineData("dlc/music", "track.ogg", "dlc/music/track.ogg")]
    public void Path_parts_join_with_forward_slashes(string first, string second, string expected)
    {
        Assert.Equal(expected, PathHandler.Combine(first, second));
    }

    [Fact]
    public void The_frame_rate_follows_the_unscaled_frame_time_and_keeps_its_value_between_refreshes()
    {
        using var run = new HeadlessRun(frameStep: 0.02);
        var counter = Make<FPSCounter>("fps");

        run.Step(10);
        // A step of 0.02 s gives 1 / 0.02 = 50 frames per second.
        Assert.Equal(50f, counter.Fps, 2);

        // At half speed a 0.04 s frame counts as 0.02 s of scaled time, which would still read 50.
        // The expected 25 is 1 / 0.04, from unscaled time.
        Time.TimeScale = 0.5f;
        try
        {
            run.Backend.FrameStep = 0.04;
            run.Step(10);
            Assert.Equal(25f, counter.Fps, 2);
        }
        finally
        {
            // The time scale is static and would otherwise slow down later tests.
            Time.TimeScale = 1f;
        }

        var values = new List<float>();
        run.Backend.FrameStep = 0.01;
        for (int i = 0; i < 10; i++)
        {
            run.Step();
            values.Add(counter.Fps);
        }
        // Ten frames with at most three different values show that the figure is held between
        // refreshes. By the last frame no 0.04 s frame may weigh on it any more, which leaves 1 /
        // 0.01 = 100.
        Assert.True(values.Distinct().Count() <= 3);
        Assert.Equal(100f, values[^1], 2);
    }
}
