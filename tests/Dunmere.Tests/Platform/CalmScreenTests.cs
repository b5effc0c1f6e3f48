/*
 * Tests when DUNRatingRequestManager regards the screen as calm and how its rating popup then
 * runs. Each test builds the game UI on a small island, hides the world map and steps frames by
 * hand. The first changes one condition at a time and reads IsCalm; the others trigger the popup,
 * once directly and once through a level-up message. Frames count as a thirtieth of a second.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Engine;
using Stage;
using VARNE.Core;

namespace DunmereTests.Platform;

/// <summary>The rating popup waits for a calm screen: the plain HUD of an island, nothing being placed, no world map.</summary>
public sealed class CalmScreenTests : IDisposable
{
    readonly IslandRig _rig = new(IslandRig.Uniform(8, 8, 3), 8, 8);
    readonly FakeNativeBindings _bindings = new();

    public void Dispose()
    {
        _bindings.Dispose();
        _rig.Dispose();
        // The world map names its islands without the texts loaded here; later tests must not see those names.
        IslandExtensions.ResetNameCache();
    }

    /// <summary>
    /// Each row but the first spoils one condition of the calm screen, so a failure names the
    /// condition that is no longer observed.
    /// </summary>
    [Theory]
    [InlineData("calm", true)]
    [InlineData("no world map controller", false)]
    [InlineData("world map shown", false)]
    [InlineData("popup open", false)]
    [InlineData("placing a building", false)]
    public void The_screen_is_calm_only_on_the_plain_hud_of_an_island(string situation, bool calm)
    {
        GameUIBuilder ui = GameUIBuilder.Build();
        // Without the component there is no controller at all, which must count as not calm.
        WorldMapController? worldMap = situation == "no world map controller" ? null : new SceneObject("world map").AddComponent<WorldMapController>();
        SceneObject house = _rig.AddTemplate("house");
        _rig.Run.Step();
        var manager = new DUNRatingRequestManager(new SceneObject("loading").AddComponent<RoutineRunnerComponent>(), _bindings, new Messenger());
        // A session opens on the map; the island's load hides it.
        worldMap?.HideWorldMap(null, animated: false);

        // "calm" and "no world map controller" have no case, as their whole difference lies in the
        // setup above.
        switch (situation)
        {
            case "world map shown":
                worldMap!.ShowWorldMap(null, animated: false);
                break;
            case "popup open":
                ui.Popups.RequestPopup<GenericPopupState>(popup => popup.UpdateInfo(null, null, "title", "body", "ok", null, null, null, null, true));
                break;
            case "placing a building":
                _rig.Builder.BeginBuild(house);
                break;
        }
        // Gives the change frames in which to take effect before the state is read.
        _rig.Run.Step(2);

        Assert.Equal(calm, manager.IsCalm);
    }

    [Fact]
    public void The_rating_popup_is_the_generic_popup_with_the_first_stage_texts()
    {
        GameUIBuilder ui = GameUIBuilder.Build();
        new SceneObject("world map").AddComponent<WorldMapController>();
        _rig.Run.Step();
        WorldMapController.Instance!.HideWorldMap(null, animated: false);
        // Marks the player as interesting directly; the level-up test calls HandleAdjust instead.
        VARNEEngine.RatingRequestManager.UserInterestingForReview = true;
        var manager = new DUNRatingRequestManager(new SceneObject("loading").AddComponent<RoutineRunnerComponent>(), _bindings, new Messenger())
        {
            SessionSeconds = () => 600,
        };

        manager.NotifyInterestingEvent();
        // 300 frames, or ten seconds, which is more than the wait before the popup.
        _rig.Run.Step(10 * 30);

        GenericPopupState popup = ui.Fsm.GetState<GenericPopupState>()!;
        Assert.Same(popup, ui.Fsm.CurrentState);
        Assert.Equal((Localization.GetText("rating_appreciate_your_feedback"), "icon", Localization.GetText("rating_yes"), Localization.GetText("rating_not_really")),
            (popup.Title, popup.SpriteName, popup.GreenButtonText, popup.RedButtonText));
        // The manager's own popup ends the calm as well.
        Assert.False(manager.IsCalm);
        // The first yes does not rate yet. It puts the second stage's texts into the same state
        // object, which is why popup can be read again; the second press reaches the bindings.
        popup.GreenButton();
        _rig.Run.Step(30);
        Assert.Equal((Localization.GetText("thank_you"), "fivestar_icon"), (popup.Title, popup.SpriteName));
        popup.GreenButton();
        _rig.Run.Step(30);
        Assert.Equal(["com.velmora.koralune"], _bindings.RatedApps);
    }

    [Fact]
    public void A_level_up_of_an_interesting_player_brings_the_first_stage_onto_the_calm_hud_soon_after()
    {
        GameUIBuilder ui = GameUIBuilder.Build();
        new SceneObject("world map").AddComponent<WorldMapController>();
        VARNE.Scheduling.Scheduler scheduler = VARNE.Scheduling.Scheduler.Instance!;
        _rig.Run.Step();
        WorldMapController.Instance!.HideWorldMap(null, animated: false);
        var messenger = new Messenger();
        var manager = new DUNRatingRequestManager(new SceneObject("loading").AddComponent<RoutineRunnerComponent>(), _bindings, messenger)
        {
            SessionSeconds = () => 600,
        };
        // Created for its effect alone: it links the messenger's events to the manager through the
        // scheduler.
        _ = new DUNInterestingEventFlagging(messenger, scheduler, manager);
        VARNEEngine.ZedrinServerEventHandler.HandleAdjust("reg,t2", "reg");

        messenger.Invoke(new VARNEEngine.InterestingRatingTriggerEvent<DUNInterestingRatingTriggerEventType>(DUNInterestingRatingTriggerEventType.LevelUp));
        // The notice waits on the game clock, which follows the device's; then 2 to 7 s before the popup.
        Play(9);
        // Still the HUD after 9 s, and the popup by 18 s. For both to hold with any delay from 2
        // to 7 s, the notice must come later than 7 s (7 + 2 = 9) and no later than 11 s (11 + 7 =
        // 18).
        Assert.Same(ui.Fsm.GetState<HUDState>(), ui.Fsm.CurrentState);
        Play(9);

        Assert.Equal(Localization.GetText("rating_appreciate_your_feedback"), Assert.IsType<GenericPopupState>(ui.Fsm.CurrentState).Title);
    }

    /// <summary>
    /// Advances the device clock and the frames together, since stepping alone would leave a wait
    /// on the device's time unfinished. Play(9) makes 270 frames; the clock moves first so that
    /// each frame sees its new time.
    /// </summary>
    void Play(double seconds)
    {
        for (int frame = 0; frame < seconds * 30; frame++)
        {
            _rig.Clock.Advance(TimeSpan.FromSeconds(1.0 / 30));
            _rig.Run.Step();
        }
    }
}
