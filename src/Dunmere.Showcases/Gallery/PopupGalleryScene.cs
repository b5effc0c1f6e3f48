using DUN.Art.UI;
using Stage;
using Stage.Testing;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// Opens any popup of the game with sample content over the island, dimmed by the popup's overlay: from
/// a list of buttons, or one at once with <c>--scene PopupGallery --popup NAME</c>. A test scene, for
/// screenshots and for looking at each popup while it is built: without a popup named, its steps tap
/// through the list, opening each popup and closing it back to the HUD. Every popup adds its entry to
/// <see cref="Entries"/>.
/// </summary>
public sealed class PopupGalleryScene : TestScene
{
    public const string SceneName = "PopupGallery";

    /// <summary>The island scene shown behind the popups.</summary>
    public const string IslandSceneName = "MainIsland" + FixtureIslandScene.FixtureSuffix;

    /// <summary>The popup to open at once (the showcases' program's <c>--popup</c>), or null for the list only.</summary>
    public static string? Requested { get; set; }

    /// <summary>The gallery's popups by name, each opening its popup with sample content.</summary>
    public static IReadOnlyList<(string Name, Action<GameUIBuilder> Open)> Entries { get; } =
    [
        ("okcancel", ui => ui.Popups.ShowOkCancelPopup("option_demolish", "Demolish?", "Do you really want to demolish this building? You get nothing back for it.", null, null)),
        ("info", ui => ui.Popups.ShowInfoPopup("Did you know?", "Houses bring people to your island. People need jobs and happiness to stay.")),
        ("stacked", ui =>
        {
            ui.Popups.ShowInfoPopup("Did you know?", "Houses bring people to your island. People need jobs and happiness to stay.");
            GalleryStackedPopup.Open(ui);
        }),
        ("cranes", ui => ui.Popups.ShowTooMuchParallelBuildsPopup(() => { }, null, new VARNEEngine.Currencies("Gold", 5m))),
        ("settings", ui => ui.Popups.OpenSettingsPopup()),
        ("language", ui =>
        {
            ui.Popups.OpenSettingsPopup();
            ui.Fsm.GetState<SettingsPopupState>()?.OpenLanguages();
        }),
        ("account", ui => OpenOnline<VelmoMenuPopupState>(ui)),
        ("social", ui => OpenOnline<SocialPopupState>(ui)),
        ("login", ui => OpenOnline<VMPLoginPopupState>(ui)),
        ("create", ui => OpenOnline<VMPCreatePopupState>(ui)),
        ("newsletter", ui => OpenOnline<AweberNewsletter.VMPNewsletterPopupState>(ui)),
        ("cloudsave", OpenCloudSave),
        // A language switch through the popups, kept for the next start as the player's would be (a run with
        // the same --data-dir; without one each gallery run starts from a new game).
        ("russian", ui => SwitchLanguage(ui, Language.Russian)),
        ("korean", ui => SwitchLanguage(ui, Language.Korean)),
        ("german", ui => SwitchLanguage(ui, Language.German)),
        ("japanese", ui => SwitchLanguage(ui, Language.Japanese)),
        ("arabic", ui => SwitchLanguage(ui, Language.Arabic)),
        ("english", ui => SwitchLanguage(ui, Language.English)),
        ("leaderboard", ui =>
        {
            LeaderboardsPopupView.InstallUuid = () => GalleryLeaderboardsPopupState.PlayerId;
            LeaderboardsPopupView.IsLoggedInAndLinked = () => true;
            ui.Popups.RequestFirstPopup<GalleryLeaderboardsPopupState>();
        }),
        ("leaderboard-country", ui =>
        {
            LeaderboardsPopupView.InstallUuid = () => GalleryLeaderboardsPopupState.PlayerId;
            LeaderboardsPopupView.IsLoggedInAndLinked = () => false;
            ui.Popups.RequestFirstPopup<GalleryLeaderboardsPopupState>(board => board.Board?.OnLocalClicked());
        }),
        ("download", ui => ui.Popups.RequestFirstPopup<GalleryDownloadChoicePopupState>()),
        ("download-progress", ui => ui.Popups.RequestFirstPopup<GalleryDownloadProgressPopupState>()),
        ("download-failed", ui => ui.Popups.RequestFirstPopup<GalleryDownloadProgressPopupState>(p => p.Progress?.SetupFailedViews())),
        ("download-finished", ui => ui.Popups.RequestFirstPopup<GalleryDownloadProgressPopupState>(p =>
        {
            p.Progress?.SetProgress(1f);
            p.Progress?.SetupFinishedViews();
        })),
        ("more-cash", ui => ui.Popups.RequestFirstPopup<GalleryMoreCashGoldPopupState>()),
        ("promo", ui => ui.Popups.RequestFirstPopup<GalleryPromoPopupState>()),
        ("other-games", ui => ui.Popups.RequestFirstPopup<GalleryOtherGamesPopupState>()),
        ("speedup", ui => ui.Popups.RequestFirstPopup<GallerySpeedupPopupState>()),
        ("speedup-building", ui => GallerySamples.OpenBuildingSpeedup(ui, video: false)),
        ("speedup-video", ui => GallerySamples.OpenBuildingSpeedup(ui, video: true)),
        ("crane-queue", ui => ui.Popups.RequestFirstPopup<GalleryCraneQueuePopupState>()),
        ("bulldozer-queue", ui => ui.Popups.ShowBulldozerQueuePopup()),
        ("level-up", ui => GallerySamples.OpenLevelUp(ui, buildings: true)),
        ("level-up-plain", ui => GallerySamples.OpenLevelUp(ui, buildings: false)),
        ("reward", ui => ui.Popups.ShowReceiveRewardPopup(new VARNEEngine.Currencies("Cash", 2500m, "Gold", 10m))),
        ("reward-gold", ui => ui.Popups.ShowReceiveRewardPopup(new VARNEEngine.Currencies("Gold", 25m))),
        ("roads", ui => ui.Popups.OpenRoadMenu()),
        ("info-sprite", ui => ui.Popups.RequestFirstPopup<InfoSpritePopupState>(p =>
            p.UpdateInfo("reward_speedups", null, Localization.GetText("speedup"), Localization.GetText("speedup_all_body"), null))),
        // The served promotion: rules and pictures from the promotion API, as the game gets them. Tapped
        // through without a server, the promotion is the sample one and the list is empty.
        ("promo-served", OpenServedPromo),
        ("other-games-served", ui =>
        {
            if (Live)
                GalleryCrossPromo.WhenServed(() => OpenOnline<VelmoMenuPopupState>(ui, menu => menu.OpenMoreGamesPopup()));
            else
                OpenOnline<VelmoMenuPopupState>(ui, menu => menu.OpenMoreGamesPopup());
        }),
        ("confirm", ui =>
        {
            ui.Fsm.SwitchState<HUDConfirmState>();
            HUDConfirmState? bar = ui.Fsm.CurrentState as HUDConfirmState;
            bar?.ShowFlipButton();
            bar?.SetHintText("Drag the building to a free place and tap OK");
        }),
    ];

    public override string Name => SceneName;

    /// <summary>
    /// True when a popup was asked for on the command line: the account and cloud popups then talk to the
    /// configured server and cloud folder. Tapping through the list (the gallery's own steps, as its test
    /// runs them) opens them with nothing behind them, so a test reaches no server and no user folder.
    /// </summary>
    static bool Live => Requested != null;

    static void OpenOnline<T>(GameUIBuilder ui, Action<T>? opened = null)
        where T : State
    {
        if (Live)
            GalleryOnline.Ensure(() => ui.Popups.RequestFirstPopup(opened));
        else
            ui.Popups.RequestFirstPopup(opened);
    }

    static void OpenServedPromo(GameUIBuilder ui)
    {
        if (!Live)
        {
            ui.Popups.RequestFirstPopup<GalleryPromoPopupState>();
            return;
        }
        GalleryCrossPromo.WhenServed(() =>
        {
            if (ui.Fsm.GetState<PromoPopupState>()?.ShowNow() != true)
                Log.Error("The promotion API's rules hold no interstitial to show.");
        });
    }

    static void OpenCloudSave(GameUIBuilder ui)
    {
        if (!Live)
        {
            GalleryCloudSave.ShowSample(ui);
            return;
        }
        if (SceneObject.FindObjectOfType<GalleryCloudSave>() == null)
            new SceneObject(nameof(GalleryCloudSave)).AddComponent<GalleryCloudSave>().Ui = ui;
    }

    protected override void BuildScene(Scene scene)
    {
        Label.DefaultFonts ??= PopupKit.Fonts;
        GameUIBuilder ui = GameUIBuilder.Build();
        // Set off from the first, so the one under it shows.
        GalleryPopupState second = GenericPopupBuilder.Build<GalleryPopupState>(ui.Fsm, ui.Root);
        second.View!.Transform.LocalPosition = new System.Numerics.Vector3(60, -50, 0);
        LeaderboardsPopupBuilder.Build<GalleryLeaderboardsPopupState>(ui.Fsm, ui.Root);
        DownloadPopupViewsBuilder.BuildChoice<GalleryDownloadChoicePopupState>(ui.Fsm, ui.Root);
        DownloadPopupViewsBuilder.BuildProgress<GalleryDownloadProgressPopupState>(ui.Fsm, ui.Root);
        MoreCashGoldPopupBuilder.Build<GalleryMoreCashGoldPopupState>(ui.Fsm, ui.Root);
        PromoPopupsBuilder.BuildPromo<GalleryPromoPopupState>(ui.Fsm, ui.Root);
        PromoPopupsBuilder.BuildOtherGames<GalleryOtherGamesPopupState>(ui.Fsm, ui.Root);
        SpeedupPopupsBuilder.BuildAll<GallerySpeedupPopupState>(ui.Fsm, ui.Root);
        QueuePopupsBuilder.BuildCranes<GalleryCraneQueuePopupState>(ui.Fsm, ui.Root);
        BuildList(ui);
        ui.Root.SceneObject.AddComponent<GalleryStart>().Ui = ui;
        AddUntilStep("the HUD is current", () => ui.Fsm.CurrentState is HUDState);
        if (Requested != null)
        {
            AddAssert($"the gallery has a popup '{Requested}'", () => Entries.Any(e => e.Name == Requested));
            return;
        }
        foreach ((string name, _) in Entries)
        {
            AddTap("tap " + name, () => ScreenPoint(ui, "open " + name));
            AddWaitSeconds("let " + name + " come in", PopupAnimation.Duration);
            AddAssert(name + " is open", () => ui.Fsm.CurrentState is not HUDState);
            AddStep("close " + name, () =>
            {
                if (ui.Fsm.CurrentState is HUDConfirmState bar)
                    bar.CancelClicked();
                else
                    ui.Popups.CloseRecursive(false);
            });
            AddAssert("back on the HUD with no popup open", () => ui.Fsm.CurrentState is HUDState && GUIView.PopupCount == 0);
        }
    }

    static void SwitchLanguage(GameUIBuilder ui, Language language)
    {
        ui.Popups.OpenSettingsPopup();
        ui.Fsm.GetState<SettingsPopupState>()?.OpenLanguages();
        ui.Fsm.GetState<LanguagePopupState>()?.SelectLanguage(language);
    }

    static System.Numerics.Vector2? ScreenPoint(GameUIBuilder ui, string objectName)
    {
        if (SceneObject.Find(objectName)?.GetComponent<Widget>() is not { } w)
            return null;
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        w.GetWorldCorners(c);
        System.Numerics.Vector3 s = ui.Root.Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
        return new System.Numerics.Vector2(s.X, s.Y);
    }

    static void BuildList(GameUIBuilder ui)
    {
        // The list lives on the HUD's view, so it stays under the popups and their overlay.
        Transform hud = ui.Hud.View!.Transform;
        hud.SceneObject.AddComponent<Panel>();
        float x = (-ui.Root.Size.X / 2f) + 130f, y = (ui.Root.Size.Y / 2f) - 60f;
        foreach ((string name, Action<GameUIBuilder> open) in Entries)
        {
            // A list longer than the screen goes on in a second column, so every button can be tapped.
            if (y < (-ui.Root.Size.Y / 2f) + 40f)
            {
                x += 240f;
                y = (ui.Root.Size.Y / 2f) - 60f;
            }
            Button button = PopupKit.Button("open " + name, hud, "blue", x, y, 220, 1, () => open(ui));
            PopupKit.SetText(PopupKit.LabelOf(button)!, name);
            y -= UITheme.ButtonHeight + UITheme.Spacing;
        }
    }

    /// <summary>Loads the island behind the interface and opens the requested popup once the states are up.</summary>
    sealed class GalleryStart : Component
    {
        public GameUIBuilder? Ui { get; set; }

        protected override void OnStarted()
        {
            if (Scenes.IsInBuild(IslandSceneName))
                Scenes.LoadAdditive(IslandSceneName);
            if (Ui == null || Requested == null)
                return;
            GameUIBuilder ui = Ui;
            string wanted = Requested;
            void OpenRequested()
            {
                ui.Popups.StatesInitializedEvent -= OpenRequested;
                foreach ((string name, Action<GameUIBuilder> open) in Entries)
                {
                    if (name == wanted)
                    {
                        open(ui);
                        return;
                    }
                }
                Log.Error($"The popup gallery has no popup '{wanted}'; it has {string.Join(", ", Entries.Select(e => e.Name))}.");
            }
            if (ui.Popups.AreStatesInitialized)
                OpenRequested();
            else
                ui.Popups.StatesInitializedEvent += OpenRequested;
        }
    }
}
