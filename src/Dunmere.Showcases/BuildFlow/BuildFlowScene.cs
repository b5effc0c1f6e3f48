using System.Numerics;
using Stage;
using Stage.Testing;
using Stage.Widgets;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Building on the main island with the mouse, as a player would: the city advisor suggests a house,
/// its Build starts the placement, the house is dragged to a free place and confirmed on the bar, its
/// construction counts down in its overlay, a tap on the finished house opens its context menu, its
/// demolish option marks it for the bulldozer and the confirm bar's OK hands it over. Cash, XP, cranes
/// and the bulldozer's queue are checked at each step. Everything the island writes stays in the session lifecycle; the game state is the
/// player's. <c>BuildFlow.Play</c> is the same island without steps, opening on a finished house with its
/// menu open, a house going up beside it and the pling of its construction XP; <c>BuildFlow.Placing</c>
/// opens on a third house being placed, with its arrows and the confirm bar, <c>BuildFlow.Advisor</c> on
/// the city advisor's suggestion, <c>BuildFlow.Cranes</c> on the crane offer; <c>BuildFlow.Script</c> lets
/// the island's build script fill the land; <c>BuildFlow.Activation</c> taps the activation sign of a
/// house that waits for it. A language after a dot
/// (<c>BuildFlow.Play.German</c>) shows the look in that language.
/// </summary>
public sealed class BuildFlowScene : TestScene
{
    public const string SceneName = "BuildFlow";
    public const string PlaySceneName = SceneName + ".Play";
    public const string PlacingSceneName = SceneName + ".Placing";
    public const string AdvisorSceneName = SceneName + ".Advisor";
    public const string CranesSceneName = SceneName + ".Cranes";
    public const string ScriptSceneName = SceneName + ".Script";
    public const string ActivationSceneName = SceneName + ".Activation";

    /// <summary>The languages the looks are shown in besides English: long words, another script, right to left.</summary>
    public static readonly string[] Languages = ["German", "Japanese", "Arabic"];
    public const string House = "small_house";
    public const string Shop = "lemonade_stand";
    public const string Decoration = "flower_bed";

    /// <summary>Blocks (4, 5), (5, 5) and (4, 6), numbered row by row from 1.</summary>
    public static readonly int[] InitialBlocks = [60, 61, 71];

    /// <summary>Where the house is dragged to: its front cell, on bought grass.</summary>
    public static readonly GridIndex Target = new(41, 45);

    readonly bool _play;
    readonly bool _placing;
    readonly bool _advisor;
    readonly bool _cranes;
    readonly bool _script;
    readonly bool _activation;
    readonly string? _language;

    public BuildFlowScene(bool play = false, bool placing = false, bool advisor = false, bool cranes = false, bool script = false, bool activation = false, string? language = null)
    {
        _play = play || placing || advisor || cranes || script || activation;
        _script = script;
        _activation = activation;
        _placing = placing;
        _advisor = advisor;
        _cranes = cranes;
        _language = language;
    }

    public override string Name =>
        (_placing ? PlacingSceneName : _advisor ? AdvisorSceneName : _cranes ? CranesSceneName : _script ? ScriptSceneName : _activation ? ActivationSceneName : _play ? PlaySceneName : SceneName)
        + (_language is null ? string.Empty : "." + _language);

    /// <summary>Every look of the scene: the steps, the still looks, and those in each of <see cref="Languages"/>.</summary>
    public static IEnumerable<BuildFlowScene> All()
    {
        yield return new BuildFlowScene();
        yield return new BuildFlowScene(script: true);
        yield return new BuildFlowScene(activation: true);
        foreach (string? language in Languages.Prepend(null))
        {
            yield return new BuildFlowScene(play: true, language: language);
            yield return new BuildFlowScene(placing: true, language: language);
            yield return new BuildFlowScene(advisor: true, language: language);
            yield return new BuildFlowScene(cranes: true, language: language);
        }
    }

    protected override void BuildScene(Scene scene)
    {
        MainIslandShowcase.Reset(SceneName);
        if (_language is not null)
            Localization.SwitchTo(_language);
        GameUIBuilder ui = GameUIBuilder.Build();

        AssembledIsland island = MainIslandShowcase.Build(SceneName, destroyer: true);
        // A young town with one crane, so that a second building at once asks to hire another.
        island.Cranes!.initialCraneCount = 1;
        BuildingCatalogue.Register(BuildingCatalogue.Entries, island.Holder);
        RoadTemplates.Register();
        foreach (string name in new[] { House, Shop, Decoration })
            island.AddTemplate(name);
        foreach (string name in RoadTemplates.Names)
            island.AddTemplate(name);
        global::Dunmere controller = MainIslandShowcase.Wire(island);
        controller.roads = [island.Template(RoadTemplates.Road)!, island.Template(RoadTemplates.Walkway)!];
        if (!DUNCityAdvisor.IsAvailable)
            new SceneObject("CityAdvisor").AddComponent<DUNCityAdvisor>();
        BuildFlowScript script = island.Root.AddComponent<BuildFlowScript>();
        script.Ui = ui;
        script.Island = island;
        island.Activate();
        if (_play)
        {
            script.ShowOff = true;
            script.ShowPlacing = _placing;
            script.ShowAdvisor = _advisor;
            script.ShowCranes = _cranes;
            script.ShowScript = _script;
            script.ShowActivation = _activation;
            return;
        }

        AddUntilStep("the HUD is current", () => ui.Fsm.CurrentState is HUDState);
        AddWaitStep("let the island wake", 5);
        AddStep("look closer at the bought land, as the mouse wheel would", script.ZoomIn);
        AddStep("a town short of housing, with cash to build", script.Seed);
        AddStep("ask the city advisor", script.OpenAdvisor);
        AddUntilStep("the advice popup is open", () => ui.Fsm.CurrentState is GenericPopupState);
        AddAssert("the advisor wants houses and suggests the small house", () =>
            DUNCityAdvisor.Instance!.AdviceType == DUNEnums.AdviceType.BuildHouses && DUNCityAdvisor.Instance.Advice?.advicedBuilding?.SceneObject.Name == House);
        AddWaitSeconds("let the popup come in", PopupAnimation.Duration);
        AddTap("tap Build", () => ScreenPoint(ui, "green"));
        AddUntilStep("the confirm bar is up with the house to place", () => ui.Fsm.CurrentState is HUDConfirmState && script.Placing != null);
        AddAssert("nothing is paid while placing", script.NothingSpent);
        AddDrag("drag the house to a free place", script.PlacingScreenPoint, () => script.CellScreenPoint(Target), 12);
        AddAssert("the house follows the pointer", () => script.Placing?.Index == Target);
        AddWaitStep("look at the preview", 20);
        AddTap("tap OK", () => WidgetPoint(ui, ui.Fsm.GetState<HUDConfirmState>()?.ConfirmView?.OkButton?.SceneObject.GetComponent<Widget>()));
        AddUntilStep("back on the HUD with the house under construction", () => ui.Fsm.CurrentState is HUDState && script.House?.state == DUNEnums.BuildingState.Constructing);
        AddAssert("the price is paid, the construction XP earned and one crane is busy", script.PaidAndBusy);
        AddUntilStep("the construction overlay counts down", script.OverlayCountsDown, 30);
        AddWaitStep("watch the overlay", 45);
        AddUntilStep("the construction ends", () => script.House?.state == DUNEnums.BuildingState.Normal, 40 * 60);
        AddAssert("the crane is free again", () => script.Cranes.CurrentBuildCount == 0);
        AddWaitStep("let the overlay go", 10);
        AddTap("tap the house", script.HouseScreenPoint);
        AddUntilStep("its context menu opens with its options", () => script.MenuOptions() >= 3);
        AddWaitStep("look at the menu", 90);
        AddTap("tap demolish", () => script.OptionScreenPoint("option_demolish_scenery"));
        AddUntilStep("the confirm bar asks first, the house marked and still standing", () => ui.Fsm.CurrentState is HUDConfirmState
            && script.Destroyer.IsSelecting && script.Destroyer.SelectedBuildings.Contains(script.House!) && script.House!.state == DUNEnums.BuildingState.Normal, 10);
        AddWaitStep("look at the marked house", 20);
        AddAssert("nothing is demolished before OK", () => script.House?.state == DUNEnums.BuildingState.Normal && !script.Destroyer.isDestroying);
        AddTap("tap OK", () => WidgetPoint(ui, ui.Fsm.GetState<HUDConfirmState>()?.ConfirmView?.OkButton?.SceneObject.GetComponent<Widget>()));
        AddUntilStep("the bulldozer takes the house", script.BulldozerHasHouse, 10);
        AddAssert("the menu closed and nothing more was paid", () => !VadoZeZadeZidudUvudeve.Instance!.IsUnemiMenuOpen && script.CashAfterBuild == script.Cash);
        AddUntilStep("the house is demolished", () => script.House == null && script.Destroyer.DestroyQueue.Count == 0 && !script.Destroyer.isDestroying, 20 * 60);
    }

    static Vector2? ScreenPoint(GameUIBuilder ui, string objectName) =>
        WidgetPoint(ui, SceneObject.Find(objectName)?.GetComponent<Widget>());

    static Vector2? WidgetPoint(GameUIBuilder ui, Widget? w)
    {
        if (w == null || !w.SceneObject.ActiveInHierarchy)
            return null;
        Span<Vector3> c = stackalloc Vector3[4];
        w.GetWorldCorners(c);
        Vector3 s = ui.Root.Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
        return new Vector2(s.X, s.Y);
    }
}
