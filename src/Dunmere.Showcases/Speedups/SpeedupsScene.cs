using Stage;
using Stage.Testing;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The speed-ups and queues of the main island played with the mouse: three builds under three cranes
/// shown in the crane queue and finished there for gold after the confirmation, a house under construction
/// tapped and finished from its speed-up popup, a level-up with the buildings it brings, the road choice
/// starting a walkway, and the bulldozer's queue with a demolition cancelled from its row. The island is
/// kept in the session; the game state is the run's own (the showcases' program gives every showcase a folder of its own).
/// <c>Speedups.Cranes</c>, <c>Speedups.Building</c> and <c>Speedups.LevelUp</c> stop with that popup open, for looking at it.
/// </summary>
public sealed class SpeedupsScene : TestScene
{
    public const string SceneName = "Speedups";

    /// <summary>Where each variant stops, with its popup open.</summary>
    public enum Stop
    {
        None,
        Cranes,
        Building,
        LevelUp,
    }

    /// <summary>The cells the three builds go on, on the bought land of the build-flow island.</summary>
    public static readonly GridIndex[] Cells = [new(34, 42), new(37, 42), new(40, 42)];

    /// <summary>The catalogue's buildings the island offers, enough for a level-up to show a row of them.</summary>
    public static readonly string[] TemplateNames =
        [BuildFlowScene.House, BuildFlowScene.Shop, BuildFlowScene.Decoration, "cottage", "bungalow", "townhouse", "family_house", "villa"];

    readonly Stop _stop;

    public SpeedupsScene(Stop stop = Stop.None) => _stop = stop;

    public override string Name => _stop == Stop.None ? SceneName : SceneName + "." + _stop;

    protected override void BuildScene(Scene scene)
    {
        MainIslandShowcase.Reset(SceneName);
        GameUIBuilder ui = GameUIBuilder.Build();
        AssembledIsland island = MainIslandShowcase.Build(SceneName, destroyer: true);
        island.Cranes!.initialCraneCount = 3;
        BuildingCatalogue.Register(BuildingCatalogue.Entries, island.Holder);
        RoadTemplates.Register();
        foreach (string name in TemplateNames)
            island.AddTemplate(name);
        foreach (string name in RoadTemplates.Names)
            island.AddTemplate(name);
        global::Dunmere controller = MainIslandShowcase.Wire(island);
        controller.roads = [island.Template(RoadTemplates.Road)!, island.Template(RoadTemplates.Walkway)!, island.Template(RoadTemplates.River)!];
        SpeedupsScript script = island.Root.AddComponent<SpeedupsScript>();
        script.Ui = ui;
        script.Island = island;
        island.Activate();

        AddUntilStep("the HUD is current", () => ui.Fsm.CurrentState is HUDState);
        AddWaitStep("let the island wake", 5);
        AddStep("look at the bought land, with cash and gold to spend", script.Seed);
        for (int i = 0; i < Cells.Length; i++)
        {
            int n = i;
            AddStep("build number " + (n + 1), () => script.Build(n));
            AddWaitSeconds("let it go up a little", 2);
        }
        AddAssert("three cranes are busy", () => script.Cranes.CurrentBuildCount == 3);
        AddTap("tap the cranes button", () => script.HudPoint("cranes"));
        AddUntilStep("the crane queue lists the three builds", () => script.CraneQueue?.Entries.Count == 3);
        AddWaitSeconds("let the queue come in", 1.5);
        if (_stop == Stop.Cranes)
            return;
        AddTap("tap the speed-up button", () => script.PopupPoint<CraneQueuePopupState>("speed up"));
        AddUntilStep("the confirmation asks for the gold", () => ui.Fsm.CurrentState is GenericPopupState);
        AddWaitSeconds("let it come in", PopupAnimation.Duration + 0.1);
        AddTap("tap OK", () => script.PopupPoint<GenericPopupState>("green"));
        AddUntilStep("every build is finished and paid", () => script.Cranes.CurrentBuildCount == 0 && script.GoldSpent > 0, 120);

        AddStep("build another house", () => script.Build(0, demolishFirst: true));
        AddUntilStep("the house goes up", () => script.BuiltAt(BuildFlowScene.Target)?.state == DUNEnums.BuildingState.Constructing && ui.Fsm.CurrentState is HUDState);
        AddWaitSeconds("let it start", 1);
        AddTap("tap the house under construction", () => script.CellPoint(BuildFlowScene.Target));
        AddUntilStep("its speed-up popup opens", () => ui.Fsm.CurrentState is BuildingSpeedupPopupState);
        AddWaitSeconds("let it come in", 1.2);
        if (_stop == Stop.Building)
            return;
        AddTap("pay with gold", () => script.PopupPoint<BuildingSpeedupPopupState>("gold"));
        AddUntilStep("the house is finished", () => script.BuiltAt(BuildFlowScene.Target)?.state == DUNEnums.BuildingState.Normal, 120);
        AddUntilStep("back on the HUD", () => ui.Fsm.CurrentState is HUDState);

        AddStep("earn the experience of the next level", script.LevelUp);
        AddUntilStep("the level-up popup shows the new buildings", () => ui.Fsm.CurrentState is LevelUpPopupState { UnlockedBuildings.Count: > 0 });
        AddWaitSeconds("let it come in", 1);
        if (_stop == Stop.LevelUp)
            return;
        AddTap("tap OK", () => script.PopupPoint<LevelUpPopupState>("ok"));
        AddUntilStep("the level's reward is paid", () => ui.Fsm.CurrentState is HUDState && script.RewardPaid());

        AddTap("tap the roads button", () => script.HudPoint("roads"));
        AddUntilStep("the road choice opens", () => ui.Fsm.CurrentState is RoadSelectionPopupState);
        AddWaitSeconds("let it come in", 0.5);
        AddTap("choose the walkway", () => script.PopupPoint<RoadSelectionPopupState>(RoadTemplates.Walkway));
        AddUntilStep("the walkway is being placed", () => ui.Fsm.CurrentState is HUDConfirmState && script.Island!.Builder.IsBuildingRoad);
        AddStep("cancel the walkway", () => ui.Fsm.GetState<HUDConfirmState>()!.CancelClicked());

        AddStep("send two buildings to the bulldozer", script.DemolishTwo);
        AddUntilStep("the bulldozer has them", () => script.Destroyer.isDestroying && script.Destroyer.DestroyQueue.Count == 1);
        AddTap("tap the bulldozer button", () => script.HudPoint("bulldozer"));
        AddUntilStep("the bulldozer queue lists both", () => script.BulldozerQueue?.Entries.Count == 2);
        AddWaitSeconds("let the queue come in", 1);
        AddTap("cancel the waiting one", script.CancelPoint);
        AddUntilStep("its row is gone and it stands again", () => script.BulldozerQueue?.Entries.Count == 1 && script.CancelledStands());
        AddTap("close the queue", () => script.PopupPoint<BulldozerQueuePopupState>("close"));
        AddUntilStep("back on the HUD", () => ui.Fsm.CurrentState is HUDState);
    }
}
