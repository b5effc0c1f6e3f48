using Stage;
using Stage.Testing;
using VARNEEngine;

namespace DUN;

/// <summary>
/// A new game's tutorial on the main island, played with the mouse alone: each hint is closed with its
/// button, the HUD's arrow shows the button the step needs, and that button is tapped: the house is picked
/// in the build menu, dragged to bought land and confirmed, a road is laid beside it, a shop is placed,
/// the city advisor and the friends menu are opened and closed, and the closing hint ends the tutorial.
/// Then the first quest is claimed in the quest list, its XP raises the level, and the day's login
/// reward, offered from that level on, is collected from its popup. The tutorial, the login rewards and
/// the island stay in the session; <c>Tutorial.Play</c> is the same island without steps, and
/// <c>Tutorial.Hint</c>, <c>.Arrow</c>, <c>.Quests</c>, <c>.DailyQuests</c> and <c>.DailyReward</c> open on
/// one moment of it to look at; <c>Tutorial.Arrow.Japanese</c> and its kin show the arrow's moment in a language.
/// </summary>
public sealed class TutorialScene : TestScene
{
    public const string SceneName = "Tutorial";
    public const string PlaySceneName = SceneName + ".Play";

    /// <summary>Where the shop goes: left of the house, off the road.</summary>
    public static readonly GridIndex ShopAt = new(BuildFlowScene.Target.u - 3, BuildFlowScene.Target.v);

    /// <summary>What a scene without steps opens on, for looking at (and screenshots).</summary>
    public enum Look
    {
        /// <summary>The steps run.</summary>
        None,

        /// <summary>The island with the tutorial running from its start.</summary>
        Play,

        /// <summary>The house step's hint over the HUD.</summary>
        Hint,

        /// <summary>The house step after its hint: the arrow above the build button.</summary>
        Arrow,

        /// <summary>A young town's quest list on the quests tab.</summary>
        Quests,

        /// <summary>The quest list on the daily tab, with the time to the next day's quests.</summary>
        DailyQuests,

        /// <summary>The third day of a login streak offered.</summary>
        DailyReward,
    }

    readonly Look _look;
    readonly string? _language;

    public TutorialScene(Look look = Look.None, string? language = null)
    {
        _look = look;
        _language = language;
    }

    public override string Name => (_look == Look.None ? SceneName : SceneName + "." + _look) + (_language is null ? string.Empty : "." + _language);

    protected override void BuildScene(Scene scene)
    {
        MainIslandShowcase.Reset(SceneName);
        if (_language != null)
            Localization.SwitchTo(_language);
        QuestContent.MakeGoals();
        GameUIBuilder ui = GameUIBuilder.Build();
        // As the game scene's interface: the root's height follows the window.
        ui.Root.SceneObject.AddComponent<UserInterfaceScaler>();

        AssembledIsland island = MainIslandShowcase.Build(SceneName, destroyer: true);
        island.Cranes!.initialCraneCount = 2;
        BuildingCatalogue.Register(BuildingCatalogue.Entries, island.Holder);
        RoadTemplates.Register();
        // The main island's houses and shops, so that the build menu lists what a new game's does.
        foreach (CatalogueEntry entry in BuildingCatalogue.Entries.Where(e => e.Island == Island.MainIsland && e.Kind is "res" or "com"))
            island.AddTemplate(entry.Name);
        foreach (string name in RoadTemplates.Names)
            island.AddTemplate(name);
        global::Dunmere controller = MainIslandShowcase.Wire(island);
        controller.roads = [island.Template(RoadTemplates.Road)!, island.Template(RoadTemplates.Walkway)!];
        if (!DUNCityAdvisor.IsAvailable)
            new SceneObject("CityAdvisor").AddComponent<DUNCityAdvisor>();
        TutorialScript script = island.Root.AddComponent<TutorialScript>();
        script.Ui = ui;
        script.Island = island;
        script.Look = _look;
        script.MakeGoalsAndRewards();
        island.Activate();
        if (_look != Look.None)
            return;

        AddUntilStep("the HUD is current", () => ui.Fsm.CurrentState is HUDState);
        AddStep("look closer at the bought land", script.ZoomIn);
        AddStep("cash for the first buildings", script.Seed);
        AddAssert("the tutorial starts at its beginning with its quit button", () => script.Tutorial.state <= DUNTutorialState.Welcome);

        Hint("tutorial_start", null);
        Hint("tutorial_build_house", DUNTutorialButton.ShopButton);
        AddTap("tap the build button the arrow points at", () => script.HudButton(DUNTutorialButton.ShopButton));
        Pick(DUNEnums.ShopType.shop_residential, BuildFlowScene.House);
        AddUntilStep("the confirm bar is up with the house to place", () => ui.Fsm.CurrentState is HUDConfirmState && script.Placing != null);
        AddDrag("drag the house to a free place", script.PlacingScreenPoint, () => script.CellScreenPoint(BuildFlowScene.Target), 12);
        AddTap("tap OK", () => script.ConfirmOk());
        AddUntilStep("the house goes up in five seconds", () => script.House?.state == DUNEnums.BuildingState.Constructing && script.House.constructionTime == DUNTutorialManager.TutorialConstructionTime);

        Hint("tutorial_build_road", DUNTutorialButton.RoadButton, 20 * 30);
        AddAssert("the house step and the speed-up step are passed", () => script.Tutorial.state == DUNTutorialState.Road);
        AddTap("tap the road button the arrow points at", () => script.HudButton(DUNTutorialButton.RoadButton));
        AddUntilStep("the road choice is open", () => ui.Fsm.CurrentState is RoadSelectionPopupState);
        AddWaitSeconds("let the choice come in", PopupAnimation.Duration);
        AddTap("pick the road", () => script.PopupButton(RoadTemplates.Road));
        AddUntilStep("the confirm bar is up for a road", () => ui.Fsm.CurrentState is HUDConfirmState && script.BuildingRoad);
        for (int u = TutorialScript.RoadStart.u; u <= TutorialScript.RoadEnd.u; u++)
        {
            var cell = new GridIndex(u, TutorialScript.RoadStart.v);
            AddTap("tap the road's next cell", () => script.CellScreenPoint(cell));
        }
        AddTap("tap OK", () => script.ConfirmOk());
        AddUntilStep("the road runs beside the house", () => ui.Fsm.CurrentState is HUDState && script.HouseHasRoad());

        Hint("tutorial_build_commercial", DUNTutorialButton.ShopButton, 20 * 30);
        AddTap("tap the build button", () => script.HudButton(DUNTutorialButton.ShopButton));
        Pick(DUNEnums.ShopType.shop_commercial, BuildFlowScene.Shop);
        AddUntilStep("the confirm bar is up with the shop", () => ui.Fsm.CurrentState is HUDConfirmState && script.Placing != null);
        AddDrag("drag the shop beside the house", script.PlacingScreenPoint, () => script.CellScreenPoint(ShopAt), 12);
        AddTap("tap OK", () => script.ConfirmOk());
        AddUntilStep("the shop goes up in five seconds", () => script.Shop?.constructionTime == DUNTutorialManager.TutorialConstructionTime);

        Hint("tutorial_city_advisor", DUNTutorialButton.AdvisorButton, 20 * 30);
        AddTap("tap the advisor button", () => script.HudButton(DUNTutorialButton.AdvisorButton));
        AddUntilStep("the advice is open", () => ui.Fsm.CurrentState is GenericPopupState);
        AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
        AddTap("close the advice", () => script.PopupButton("close"));
        AddUntilStep("back on the HUD", () => ui.Fsm.CurrentState is HUDState);

        Hint("tutorial_social", DUNTutorialButton.SocialButton, 20 * 30);
        AddTap("tap the friends button", () => script.HudButton(DUNTutorialButton.SocialButton));
        AddUntilStep("the friends menu is open", () => ui.Fsm.CurrentState is PopupBaseState and not GenericPopupState);
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        AddTap("close it", () => script.PopupButton("close"));
        AddUntilStep("back on the HUD", () => ui.Fsm.CurrentState is HUDState);

        Hint("tutorial_complete", null, 20 * 30);
        AddUntilStep("the tutorial is finished and its quit button gone", () => script.Tutorial.IsFinished && !script.QuitButtonShown, 5 * 30);
        AddAssert("below the login rewards' level nothing is offered yet", () => !script.Rewards.HasStarted);

        AddTap("open the quest list", () => script.HudButtonNamed("quests"));
        AddUntilStep("the quest list is open", () => ui.Fsm.CurrentState is QuestListPopupState);
        AddWaitSeconds("let it come in", PopupAnimation.Duration);
        AddTap("choose the quests tab", () => script.PopupButton("regular tab"));
        AddUntilStep("the first quest's first level waits to be claimed", () => script.FirstQuestItem()?.ClaimEnabled == true);
        AddStep("note the balance", script.NoteBalance);
        AddTap("claim it", () => script.ClaimPoint(script.FirstQuestItem()));
        AddAssert("the level's reward was paid and the quest moved on to its next level", script.Claimed);
        // A new town's first claims: the first shop, the first homes, the first road; the third raises the level.
        for (int i = 0; i < 2; i++)
        {
            AddUntilStep("another level waits to be claimed", () => script.ClaimableItem() != null);
            AddStep("note the balance", script.NoteBalance);
            AddTap("claim it", () => script.ClaimPoint(script.ClaimableItem()));
            AddAssert("its reward was paid", script.Claimed);
        }
        AddTap("close the quest list", () => script.PopupButton("close"));
        AddUntilStep("the quest's XP raised the level and its popup came", () => ui.Fsm.CurrentState is LevelUpPopupState, 3 * 30);
        AddAssert("the first level-up opens the login rewards", () => DUNGameState.Instance!.Level >= DailyRewardStreaks.MinimumLevel);
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        AddTap("close the level-up", () => script.PopupButton("close"));

        AddUntilStep("the day's login reward is offered", () => ui.Fsm.CurrentState is DailyRewardPopupState, 10 * 30);
        AddWaitSeconds("look at the streak", PopupAnimation.Duration + 0.5);
        AddStep("note the balance", script.NoteBalance);
        AddTap("tap Collect", () => script.PopupButton("collect"));
        AddUntilStep("the reward counts down into the balance and the popup closes", () => ui.Fsm.CurrentState is HUDState && script.Rewards.HasCollected, 10 * 30);
        AddAssert("the day's reward was paid", script.DailyRewardPaid);

        // The build menu opens on the tab the tutorial's step asks for; the building's preview offers Build.
        void Pick(DUNEnums.ShopType tab, string building)
        {
            AddUntilStep("the build menu is open on the tab the step asks for", () => ui.Fsm.CurrentState is ShopItemsPopupState { LastShopType: var shown } && shown == tab);
            AddWaitSeconds("let the menu come in", PopupAnimation.Duration + 0.3);
            AddTap("tap the tab, as a player looking would", () => script.PopupButton("tab " + tab));
            AddWaitStep("let the list lay out", 5);
            AddTap("pick " + building, () => script.ShopEntry(building));
            AddUntilStep("its preview is open", () => ui.Fsm.CurrentState is BuildingPopupState { Content: DUNEnums.BuildingPopupContent.Preview });
            AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
            AddTap("tap Build", () => script.PopupButton("buy button"));
        }

        void Hint(string key, DUNTutorialButton? arrow, int maxFrames = 12 * 30)
        {
            AddUntilStep("the hint \"" + key + "\" opens", () => script.HintOpen(key), maxFrames);
            AddWaitSeconds("read it", PopupAnimation.Duration + 0.3);
            AddTap("tap Continue", () => script.PopupButton("green"));
            AddUntilStep("back on the HUD", () => ui.Fsm.CurrentState is HUDState);
            if (arrow is { } button)
                AddAssert("the arrow points at the button the step needs", () => script.ArrowAt(button));
        }
    }
}
