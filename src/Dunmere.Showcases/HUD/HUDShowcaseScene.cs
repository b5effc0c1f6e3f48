using HUDNotifications;
using Stage;
using Stage.Testing;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// The HUD over the living showcase island, as the game shows it, in one of its looks: on the island with
/// a city's values and the bulldozer's notification, on the world map, or while another player's islands
/// are visited. A test scene: its steps check that the values, the flag and the icon are shown.
/// </summary>
public sealed class HUDShowcaseScene : TestScene
{
    public const string SceneName = "HUDShowcase";

    /// <summary>The island scene shown under the HUD.</summary>
    public const string IslandSceneName = "MainIsland" + IslandLifeScene.LifeSuffix;

    /// <summary>The name suffix of the look with the quests button pressed.</summary>
    public const string QuestsSuffix = ".Quests";

    readonly HUDViewState _look;
    readonly bool _pressQuests;
    readonly Language? _switchTo;

    public HUDShowcaseScene(HUDViewState look = HUDViewState.Island, bool pressQuests = false, Language? switchTo = null)
    {
        _look = look;
        _pressQuests = pressQuests;
        _switchTo = switchTo;
    }

    public override string Name =>
        (_look == HUDViewState.Island ? SceneName : SceneName + "." + _look) + (_pressQuests ? QuestsSuffix : string.Empty)
        + (_switchTo is { } language ? "." + language.Name : string.Empty);

    /// <summary>The looks a scene of its own shows; the island's, with and without the quests, also after a switch to Russian and to Korean in the language popup.</summary>
    public static IEnumerable<HUDShowcaseScene> All() =>
        [new(), new(HUDViewState.WorldMap), new(HUDViewState.Visiting), new(HUDViewState.Island, pressQuests: true),
            new(switchTo: Language.Russian), new(switchTo: Language.Korean),
            new(pressQuests: true, switchTo: Language.Russian), new(pressQuests: true, switchTo: Language.Korean)];

    protected override void BuildScene(Scene scene)
    {
        Label.DefaultFonts ??= PopupKit.Fonts;
        if (!HUDNotificationManager.IsAvailable)
            new SceneObject(nameof(HUDNotificationManager)).AddComponent<HUDNotificationManager>();
        if (!WorldMapController.IsAvailable)
            WorldMapBuilder.Build();
        GameUIBuilder ui = GameUIBuilder.Build();
        ui.Root.SceneObject.AddComponent<VARNEEngine.UserInterfaceScaler>();
        HUDView view = (HUDView)ui.Hud.View!;
        new SceneObject("Showcase island values").AddComponent<DUNIslandState>();
        ui.Root.SceneObject.AddComponent<IslandLoader>();

        AddUntilStep("the HUD is current and the game state is there", () => ui.Fsm.CurrentState is HUDState && DUNGameState.IsAvailable, 300);
        // The map opens the session; the island's looks begin on the island.
        AddStep("put the map aside", () => WorldMapController.Instance!.HideWorldMap(Island.MainIsland, false));
        AddStep("a city of 132 people", () =>
        {
            DUNGameState game = DUNGameState.Instance!;
            game.AddGlobalHousing(160);
            game.AddGlobalPopulation(132);
            game.AddGlobalJobs(90);
            game.AddGlobalEmployees(74);
            game.AddGlobalHappiness(150);
            game.GiveCurrencies(new VARNEEngine.Currencies("Cash", 18450m, "Gold", 35m));
            ui.Hud.UpdateAll();
            ui.Hud.SetCraneBadge(2);
        });
        AddStep("the bulldozer at work", () =>
        {
            HUDBuilder.RegisterIcons();
            // The icon's prototype is kept hidden; the grid shows copies of it.
            SceneObject prototype = Templates.Instantiate(HUDBuilder.DestroyerQueueIcon)!;
            prototype.SetActive(false);
            HUDNotificationManager.Instance!.ShowNotification(Island.None, "DestroyerQueue", prototype, HUDNotification.NormalPriority, ui.Popups.ShowBulldozerQueuePopup);
            ui.Hud.SetBulldozerBadge(1);
        });
        if (_look == HUDViewState.WorldMap)
            AddStep("open the world map", () => WorldMapController.Instance!.ToggleWorldMap(Island.MainIsland, true));
        if (_look == HUDViewState.Visiting)
        {
            AddStep("visit another player", () =>
            {
                WorldMapController map = WorldMapController.Instance!;
                map.SetWorldMapInVisitingMode(new VARNE.Cloud.LeaderboardEntry { Username = "Marisol", Vegid = "showcase", PrimaryScore = 42, SecondaryScore = 3150, TertiaryScore = 5, QuaternaryScore = 64, Votes = 12 });
                map.HideWorldMap(Island.MainIsland, false);
            });
        }
        if (_switchTo is { } chosen)
        {
            AddStep("choose " + chosen.Name + " in the settings' language popup", () =>
            {
                ui.Popups.OpenSettingsPopup();
                ui.Fsm.GetState<SettingsPopupState>()?.OpenLanguages();
                ui.Fsm.GetState<LanguagePopupState>()?.SelectLanguage(chosen);
            });
            AddWaitSeconds("let the popups settle", PopupAnimation.Duration);
            AddStep("close the popups", () => ui.Popups.CloseRecursive(false));
            AddUntilStep("back on the HUD", () => ui.Fsm.CurrentState is HUDState && GUIView.PopupCount == 0);
        }
        AddWaitSeconds("let the counters count", 1.5f);
        AddAssert("the HUD shows its " + _look + " look", () => view.ViewState == _look);
        AddAssert("the cash counter reached the balance", () => view.moneyTweenHelper!.label!.Text.Contains(VARNEEngine.Formatter.Instance.GameCurrency(DUNGameState.Instance!.Balance.GetValue("Cash"), 0), StringComparison.Ordinal));
        if (_pressQuests)
        {
            AddStep("press the quests button", view.OnRewardsClicked);
            AddAssert("the quests open", () => ui.Fsm.CurrentState is QuestListPopupState);
        }
        else if (_look == HUDViewState.Island)
        {
            AddAssert("the population bar reads 132/160", () => view.PopulationLabel!.Text.Contains("132/160", StringComparison.Ordinal));
            AddAssert("the notification's icon is in the grid", () => view.NotificationsGrid!.Transform.ChildCount == 1);
        }
    }

    /// <summary>Loads the island under the interface once the scene stands.</summary>
    sealed class IslandLoader : Component
    {
        protected override void OnStarted()
        {
            if (Scenes.IsInBuild(IslandSceneName))
                Scenes.LoadAdditive(IslandSceneName);
        }
    }
}
