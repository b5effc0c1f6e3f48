/*
 * Drives the tutorial step by step on a real island: what it finds already done, when its hints
 * open and return, how it shortens construction, and how its state is stored. Tests prepare the
 * town or the stored step first, then create the manager through Ensure, and from there advance
 * time only by stepping the rig. The helpers open, answer and confirm through the same UI state
 * machine as the flows, and check that it is back at the HUD, since the next action starts from
 * there.
 */
using CollectionScopes;
using DUN;
using DunmereTests.Shell.Flows;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Goals.Tutorial;

/// <summary>The tutorial on the build-flow island, with real houses, roads and shops placed through the flows.</summary>
[LongRun(55)]
public sealed class TutorialTests : IDisposable
{
    static readonly GridIndex HouseAt = BuildFlowScene.Target;
    /// <summary>
    /// Three cells from the house in the same row, so the road that BuildRoadBy lays past the house
    /// also passes this cell.
    /// </summary>
    static readonly GridIndex ShopAt = new(BuildFlowScene.Target.u - 3, BuildFlowScene.Target.v);

    readonly FlowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    static Dictionary<string, object?> Root => Storage.Get(StorageLifecycle.Game)!.Root;

    /// <summary>
    /// Null writes no record, which is how a new game looks. The record must exist before Ensure,
    /// because the manager takes its step from storage; the frame after it lets the manager start.
    /// </summary>
    DUNTutorialManager Start(DUNTutorialState? stored)
    {
        if (stored is { } s)
            Root[DUNTutorialManager.StorageKey] = new Dictionary<string, object?> { [DUNTutorialManager.TutorialStateKey] = (int)s };
        DUNTutorialManager tutorial = DUNTutorialManager.Ensure();
        _rig.Step();
        return tutorial;
    }

    /// <summary>
    /// Null whenever another UI state is current, so callers can poll it while the HUD is showing.
    /// </summary>
    GenericPopupState? OpenHint => _rig.Fsm.CurrentState as GenericPopupState;

    /// <summary>Steps until the hint of the key is open; the frames it took.</summary>
    int WaitForHint(string key, int maxFrames = 400)
    {
        string body = Localization.GetText(key);
        for (int frames = 0; frames < maxFrames; frames++)
        {
            // Checked before stepping, so a hint that is already open gives 0 frames.
            if (OpenHint?.Body == body)
                return frames;
            _rig.Step();
        }
        throw new Xunit.Sdk.XunitException("The hint " + key + " did not open; the state is " + _rig.Fsm.CurrentState?.GetType().Name);
    }

    void CloseHint()
    {
        OpenHint!.GreenButton();
        // Fifteen frames, half a second, for the popup to close before the HUD is expected.
        _rig.Step(15);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
    }

    /// <summary>OK on the confirm bar, as its button does: the bar goes back to the HUD.</summary>
    void Ok()
    {
        _rig.Fsm.GetState<HUDConfirmState>()!.OKClicked();
        _rig.Step(2);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
    }

    /// <summary>Places through the flow, confirms and (unless told) finishes the construction at once.</summary>
    DUNBuilding Build(string name, GridIndex at, bool finish = true)
    {
        // Cash is given before each placement, so that a building's price cannot decide the test.
        _rig.Give(DUNGameState.CashCurrency, 100000m);
        _rig.Place(name, at);
        Ok();
        DUNBuilding b = _rig.Grid.tiles[at].GetComponent<DUNBuilding>()!;
        // Callers that look at constructionTime pass false, so that they see the building while it
        // is still under construction.
        if (finish)
        {
            b.FinishConstruction();
            _rig.Step(2);
        }
        return b;
    }

    void BuildRoadBy(GridIndex house)
    {
        _rig.Controller.StartBuildingRoad(_rig.Controller.roads[0]);
        // Lays seven cells, from three before the house to three after it, in the row just below
        // its v.
        for (int u = house.u - 3; u <= house.u + 3; u++)
            _rig.Builder.UpdateRoad(new GridIndex(u, house.v - 1));
        Ok();
    }

    /// <summary>
    /// A check runs on through steps already done and stops at the first open one: Welcome with a
    /// house but no road lands on Road. SpeedupHouse passes in an empty town, as nothing is under
    /// construction there, whereas BuildHouse stays until a house stands.
    /// </summary>
    public static TheoryData<DUNTutorialState, string, DUNTutorialState> Steps => new()
    {
        // from, what the town has, where one check after the hint lands
        { DUNTutorialState.Welcome, "", DUNTutorialState.BuildHouse },
        { DUNTutorialState.Welcome, "house", DUNTutorialState.Road },
        { DUNTutorialState.Welcome, "house road", DUNTutorialState.BuildFarm },
        { DUNTutorialState.Welcome, "house road shop advisor social", DUNTutorialState.Success },
        { DUNTutorialState.BuildHouse, "", DUNTutorialState.BuildHouse },
        { DUNTutorialState.SpeedupHouse, "", DUNTutorialState.Road },
        { DUNTutorialState.Road, "house", DUNTutorialState.Road },
        { DUNTutorialState.BuildFarm, "house road shop", DUNTutorialState.CityAdvisor },
        { DUNTutorialState.CityAdvisor, "advisor", DUNTutorialState.SocialPopup },
        { DUNTutorialState.SocialPopup, "social", DUNTutorialState.Success },
        { DUNTutorialState.Success, "", DUNTutorialState.Finished },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void After_its_hint_a_check_passes_every_step_already_done(DUNTutorialState from, string town, DUNTutorialState expected)
    {
        // The town is a list of words tested one by one. All of it is set up before the manager
        // exists, so it meets finished work and not events.
        if (town.Contains("house", StringComparison.Ordinal))
            Build(BuildFlowScene.House, HouseAt);
        if (town.Contains("road", StringComparison.Ordinal))
            BuildRoadBy(HouseAt);
        if (town.Contains("shop", StringComparison.Ordinal))
            Build(BuildFlowScene.Shop, ShopAt);
        if (town.Contains("advisor", StringComparison.Ordinal))
            _rig.State.SetValue(DUNTutorialManager.CityAdvisorOpenedKey, true);
        if (town.Contains("social", StringComparison.Ordinal))
            _rig.State.SetValue(DUNTutorialManager.SocialPopupOpenedKey, true);
        DUNTutorialManager tutorial = Start(from);

        string key = DUNTutorialManager.HintFor(from)!.Value.TextKey;
        WaitForHint(key);
        // The step must not move while its hint is still open, even if the town already meets it.
        Assert.Equal(from, tutorial.state);
        CloseHint();
        // 75 frames are 2.5 seconds, enough for one check after the hint closes.
        _rig.Step(75);

        Assert.Equal(expected, tutorial.state);
        // The quit button shows through every expected step except Finished.
        Assert.Equal(expected != DUNTutorialState.Finished, _rig.Fsm.GetState<HUDState>()!.HudView!.QuitTutorialButton!.ActiveSelf);
    }

    [Fact]
    public void A_new_game_waits_five_seconds_then_welcomes_and_an_unheeded_hint_returns_about_twenty_seconds_after_it_was_closed()
    {
        DUNTutorialManager tutorial = Start(null);
        Assert.Equal(DUNTutorialState.Initial, tutorial.state);
        int frames = WaitForHint("tutorial_start");
        // 150 to 240 frames, that is 5 to 8 seconds: the lower bound proves the wait, the upper
        // one leaves room for the popup to open.
        Assert.InRange(frames, 5 * 30, 8 * 30);
        CloseHint();

        WaitForHint("tutorial_build_house", 90);
        CloseHint();
        HUDView hud = _rig.Fsm.GetState<HUDState>()!.HudView!;
        Assert.True(hud.AttentionArrow!.SceneObject.ActiveSelf);
        // It points at the build button from beside it (above it stands the right column's bottom button).
        Assert.Equal((int)DUNTutorialButton.ShopButton, hud.ArrowTarget);
        Stage.Rect button = HUDView.WorldRect(hud.TutorialButtons[(int)DUNTutorialButton.ShopButton]), arrow = HUDView.WorldRect(hud.AttentionArrow);
        // Accepts either placement: the arrow's right side on the button's left edge, or its lower
        // side on the top edge, each to within one unit.
        Assert.True(Math.Abs(arrow.XMax - button.XMin) < 1f || Math.Abs(arrow.YMin - button.YMax) < 1f, "the arrow's tip rests on the build button's edge");

        // Counting starts once the hint has closed. The limit is 30 seconds, and the frames are
        // divided by 30 to compare seconds.
        int again = WaitForHint("tutorial_build_house", 30 * 30);
        Assert.InRange(again / 30f, 17f, 23f);
        Assert.Equal(DUNTutorialState.BuildHouse, tutorial.state);
    }

    [Fact]
    public void The_house_and_the_shop_the_tutorial_asks_for_go_up_in_five_seconds_and_nothing_else_does()
    {
        DUNTutorialManager tutorial = Start(DUNTutorialState.BuildHouse);
        // The normal times are read from the templates, before the tutorial has changed any placed
        // building.
        int shopTime = _rig.Template(BuildFlowScene.Shop).GetComponent<DUNBuilding>()!.constructionTime;
        int houseTime = _rig.Template(BuildFlowScene.House).GetComponent<DUNBuilding>()!.constructionTime;
        DUNBuilding first = Build(BuildFlowScene.House, HouseAt, finish: false);
        Assert.Equal(DUNTutorialManager.TutorialConstructionTime, first.constructionTime);
        first.FinishConstruction();
        _rig.Step(2);

        // Moves on to the shop step by hand, so the next house is one the tutorial is not asking
        // for and must keep its normal time.
        tutorial.state = DUNTutorialState.BuildFarm;
        DUNBuilding second = Build(BuildFlowScene.House, new GridIndex(34, 42), finish: false);
        Assert.Equal(houseTime, second.constructionTime);
        second.FinishConstruction();
        _rig.Step(2);
        Assert.Equal(DUNTutorialManager.TutorialConstructionTime, Build(BuildFlowScene.Shop, ShopAt, finish: false).constructionTime);
        // If the shop's normal time equalled the tutorial's, the assert before this one would
        // prove nothing.
        Assert.NotEqual(DUNTutorialManager.TutorialConstructionTime, shopTime);
    }

    /// <summary>
    /// 4 is the number of the Road step. 12 and -1 name no step, one above and one below the range,
    /// and both fall back to Welcome.
    /// </summary>
    [Theory]
    [InlineData(4, DUNTutorialState.Road)]
    [InlineData(12, DUNTutorialState.Welcome)]
    [InlineData(-1, DUNTutorialState.Welcome)]
    public void A_game_resumes_at_its_saved_step_and_a_step_out_of_range_reads_as_the_welcome(int stored, DUNTutorialState expected)
    {
        Root[DUNTutorialManager.StorageKey] = new Dictionary<string, object?> { [DUNTutorialManager.TutorialStateKey] = stored };
        DUNTutorialManager tutorial = DUNTutorialManager.Ensure();
        _rig.Step();
        Assert.Equal(expected, tutorial.state);
        Assert.True(tutorial.HasDeserialized);
    }

    [Fact]
    public void A_step_change_is_saved_at_once_and_quitting_finishes_the_tutorial()
    {
        DUNTutorialManager tutorial = Start(DUNTutorialState.Road);
        tutorial.state = DUNTutorialState.BuildFarm;
        // Keeps the stored dictionary itself, which is read again after quitting; the manager has
        // to update this object and not put another in its place.
        var saved = (Dictionary<string, object?>)Root[DUNTutorialManager.StorageKey]!;
        Assert.Equal((int)DUNTutorialState.BuildFarm, saved[DUNTutorialManager.TutorialStateKey]);

        int finished = 0;
        tutorial.TutorialFinishedEvent += () => finished++;
        tutorial.QuitTutorial();
        Assert.True(tutorial.IsFinished);
        Assert.Equal((int)DUNTutorialState.Finished, saved[DUNTutorialManager.TutorialStateKey]);
        // Eight more seconds, in which a second finished event would show up in the count.
        _rig.Step(8 * 30);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void After_the_tutorial_the_crane_hint_comes_when_every_crane_is_busy_until_it_is_answered_once()
    {
        DUNTutorialManager tutorial = Start(DUNTutorialState.Finished);
        _rig.BusyCranes();
        // Leaves any placement still open and returns to the HUD, where the hint is expected to
        // appear.
        _rig.Controller.CancelBuilding();
        _rig.Fsm.SwitchState<HUDState>();
        _rig.Step(2);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("tutorial_touch_crane_popup"), _rig.Cranes.MaxBuildCount), OpenHint?.Body);
        OpenHint!.GreenButton();
        _rig.Step(15);
        Assert.True(tutorial.CranePopupShown);
        // Reports full cranes a second time. The hint was answered, so the HUD must stay in front.
        tutorial.NotifyBuildCount(_rig.Cranes, _rig.Cranes.MaxBuildCount);
        _rig.Step(2);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
    }
}
