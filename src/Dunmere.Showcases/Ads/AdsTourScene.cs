using System.Numerics;
using Device.Ads;
using Stage;
using Stage.Testing;
using Stage.Widgets;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The ad layer as a new player meets it, over the main island with a cinema and the HUD, on the desktop's
/// stand-in ad network: the consent form (answered with consent), the first pull with the interstitial
/// brought forward to 22 seconds of play, the interstitial, then the cinema's rewarded video from its offer:
/// closed early once (no effect) and watched to the end once (the cinema's effect starts). A stage in the
/// name ("AdsTour.Consent", ".Interstitial", ".Rewarded", ".Reward") ends the steps there and keeps the
/// picture, for a screenshot; a language after it ("AdsTour.Consent.German") shows it in that language.
/// </summary>
public sealed class AdsTourScene : TestScene
{
    public const string SceneName = "AdsTour";
    public const string Cinema = "cinema";

    /// <summary>The stages a tour may end at, in order.</summary>
    public static readonly string[] Stages = ["Consent", "Interstitial", "Rewarded", "Reward"];

    /// <summary>The properties of the first pull: the first interstitial after 22 seconds of play, the ad buildings' videos without waits.</summary>
    public const string PullReply =
        "ingame_interstitial_seconds_to_first = 22\ningame_interstitial_interval = 3600\nvideo2_rewards_unlock_seconds = 0\nvideo2_rewards_timeout_seconds = 0\n";

    static readonly GridIndex CinemaCell = new(41, 45);

    readonly string? _stage;
    readonly string? _language;

    public AdsTourScene(string? stage = null, string? language = null)
    {
        _stage = stage;
        _language = language;
    }

    public override string Name => SceneName + (_stage is null ? string.Empty : "." + _stage) + (_language is null ? string.Empty : "." + _language);

    protected override void BuildScene(Scene scene)
    {
        if (_language is not null)
            Localization.SwitchTo(_language);
        Label.DefaultFonts ??= PopupKit.Fonts;
        GUIView.PopupCount = 0;
        Dictionary<string, object?> session = Storage.Get(StorageLifecycle.Session)!.Root;
        foreach (string key in session.Keys.Where(k => k.StartsWith(SceneName, StringComparison.Ordinal)).ToList())
            session.Remove(key);

        // A new player: no consent given yet. A screenshot's stage keeps its ad on the screen.
        string consentFolder = Path.Combine(Path.GetTempPath(), "dunmere-ads-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(consentFolder);
        AdConsentSdk.Folder = consentFolder;
        var script = AdNetworkScript.Parse(OnlineSettings.Get(OnlineSettings.AdNetworkModeKey));
        if (_stage == "Interstitial")
            script.AdSeconds = 600;
        AdNetworkSdk.Script = script;

        // The ad layer before the interface, as in the game scene: the HUD finds the effects and videos when it starts.
        GameManagers.Ensure(GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.GameState);
        if (!DUNWebService.IsAvailable)
            new SceneObject(nameof(DUNWebService)).AddComponent<DUNWebService>();
        AdManagers.Ensure();
        GameUIBuilder ui = GameUIBuilder.Build();
        AssembledIsland island = IslandFactory.Build(IslandOptions.ForIsland(Island.MainIsland) with
        {
            Name = SceneName,
            GridKey = SceneName + "Grid",
            GridLifecycle = StorageLifecycle.Session,
            CameraPosition = new Vector3(-9f * 50f, -88f * 25f, -10f),
            CameraSize = 330f,
            Builder = IslandOptions.Add<DUNBuilder>,
            AddController = static root => root.AddComponent<global::Dunmere>(),
            AddInput = static root => root.AddComponent<DUNInput>(),
            IslandStateKey = SceneName + "State",
            InitialBlocks = BuildFlowScene.InitialBlocks,
            CraneStorageKey = SceneName + "Cranes",
            CraneLifecycle = StorageLifecycle.Session,
            Managers = GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.Audio | GameManagerSet.GameState | GameManagerSet.Plings | GameManagerSet.ContextMenus,
        });
        BuildingCatalogue.Register(BuildingCatalogue.Entries, island.Holder);
        island.AddTemplate(Cinema);
        var controller = (global::Dunmere)island.Controller!;
        controller.island = Island.MainIsland;
        controller.isometricIsland = island.Island;
        controller.expansions = island.Expansions;
        controller.islandState = island.State;
        controller.UI3D = island.Root.Transform;

        island.Activate();

        DUNCinema? cinema = null;
        AddUntilStep("the HUD is current", () => ui.Fsm.CurrentState is HUDState);
        AddWaitStep("let the island wake", 5);
        AddStep("a cinema on the bought land", () => island.Builder.BuildAt(island.Template(Cinema)!, CinemaCell, false, false));
        AddWaitStep("let it stand", 5);
        AddStep("its construction finished", () =>
        {
            cinema = island.Grid.tiles[CinemaCell].GetComponent<DUNCinema>();
            cinema!.FinishConstruction();
            IsometricGrid grid = island.Grid;
            Vector2 origin = grid[CinemaCell].origin;
            Vector3 g = grid.Transform.Position;
            island.Camera.OrthographicSize = 420f;
            island.Camera.Transform.Position = new Vector3(g.X + origin.X, g.Y + origin.Y + 40f, island.Camera.Transform.Position.Z);
        });
        // The cinema's experience takes a new player up several levels, each with its popup.
        AddUntilStep("the level-up popup is shown", () => ui.Fsm.CurrentState is LevelUpPopupState, 600);
        AddTapsUntil("tap OK on each level-up", () => ScreenPoint(ui, "ok"), () => ui.Fsm.CurrentState is HUDState);
        AddStep("ask for the ad consent, as the splash does at the first start", () => AdConsentManager.RequestConsent(null));
        AddUntilStep("the consent form is on the screen", () => SceneObject.Find(WindowAdConsentForm.ObjectName) != null, 600);
        if (_stage == "Consent")
            return;
        AddTap("tap Consent", () => ScreenPoint(ui, WindowAdConsentForm.ConsentButtonName));
        AddUntilStep("the player has consented", () => AdConsentManager.HasConsent, 600);
        AddStep("the first pull of the server's properties", () => DUNWebService.Instance!.HandleReply(PullReply));
        AddUntilStep("after 22 seconds of play an interstitial plays", () => WindowAdPresenter.Current is { Format: AdFormat.Interstitial }, 60 * 60);
        AddAssert("the pool keeps the session from restarting while it plays", () => AdProviderPool.Instance!.IsWatchingAd);
        if (_stage == "Interstitial")
            return;
        AddUntilStep("the interstitial plays to its end", () => WindowAdPresenter.Current == null && !AdProviderPool.Instance!.IsWatchingAd, 60 * 60);
        AddAssert("it counted once", () => InterstitialAdsManager.Instance!.InterstitialsShownCount == 1);

        foreach (bool toTheEnd in new[] { false, true })
        {
            string round = toTheEnd ? " (to watch it)" : " (to close it early)";
            AddUntilStep("the cinema offers a video" + round, () => cinema!.IsShowingIcon, 60 * 60);
            if (toTheEnd && _stage == "Rewarded")
                AddStep("the video plays long enough for its picture", () => AdNetworkSdk.Script.AdSeconds = 600);
            AddStep("tap the cinema" + round, () => cinema!.ClickHandler(cinema.SceneObject));
            AddUntilStep("the offer is open" + round, () => ui.Fsm.CurrentState is GenericPopupState);
            AddWaitSeconds("let the offer come in" + round, PopupAnimation.Duration);
            AddTap("tap OK" + round, () => ScreenPoint(ui, "green"));
            AddUntilStep("the rewarded video plays" + round, () => WindowAdPresenter.Current is { Format: AdFormat.Rewarded }, 600);
            if (!toTheEnd)
            {
                AddWaitSeconds("watch a moment", 1.5f);
                AddTap("close it early", () => ScreenPoint(ui, WindowAdPresenter.CloseButtonName));
                AddUntilStep("the video is gone", () => WindowAdPresenter.Current == null && !AdProviderPool.Instance!.IsWatchingAd, 600);
                AddWaitSeconds("the network reports its end", 1.5f);
                AddAssert("a video closed early starts nothing", () => !DUNAdBuildingEffectManager.Instance!.IsEffectActive<CinemaAdBuildingEffect>());
            }
            else if (_stage == "Rewarded")
            {
                return;
            }
        }
        AddUntilStep("the video played to its end starts the cinema's effect", () => DUNAdBuildingEffectManager.Instance!.IsEffectActive<CinemaAdBuildingEffect>(), 60 * 60);
        AddAssert("the game runs faster for the effect", () => Time.TimeScale > 1f);
        AddWaitSeconds("the HUD's cinema button fills with the effect's time", 2f);
        AddTap("tap the HUD's cinema button", () => ScreenPoint(ui, "cinema effect"));
        AddUntilStep("the popup tells what the effect does", () => ui.Fsm.CurrentState is GenericPopupState);
    }

    static Vector2? ScreenPoint(GameUIBuilder ui, string objectName)
    {
        if (SceneObject.Find(objectName)?.GetComponent<Widget>() is not { } w || !w.SceneObject.ActiveInHierarchy)
            return null;
        Span<Vector3> c = stackalloc Vector3[4];
        w.GetWorldCorners(c);
        Vector3 s = ui.Root.Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
        return new Vector2(s.X, s.Y);
    }
}
