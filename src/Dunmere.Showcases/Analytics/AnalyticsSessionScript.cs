using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Plays <see cref="AnalyticsSessionScene"/>'s session as a player would, one step when the game is ready
/// for it: the splash, the terms, Play, the main island on the world map, houses until the level goes up,
/// a wait for the analytics to leave, and quit. Each step is logged, so the log tells what the session did.
/// </summary>
public sealed class AnalyticsSessionScript : Component
{
    /// <summary>The package sends an event at most 10 s after it was logged; a little more lets the last ones leave.</summary>
    public const float SecondsBeforeQuit = 14f;

    const int MaxHouses = 8;
    const string House = "small_house";

    enum Phase
    {
        Splash,
        Terms,
        AdConsent,
        Play,
        Map,
        Build,
        Wait,
        Done,
    }

    /// <summary>Whether the player consents in the ad network's consent form.</summary>
    public bool adConsent;

    Phase _phase = Phase.Splash;
    int _houses;
    int _startLevel;
    float _quitAt;
    Transform? _holder;

    protected override void OnUpdate()
    {
        switch (_phase)
        {
            case Phase.Splash:
                Log.Info("[AnalyticsSession] Starting the game from its splash.");
                Scenes.Load(SplashScene.SceneName);
                _phase = Phase.Terms;
                break;
            case Phase.Terms:
                if (TermsConsentDialog.Shown is { } dialog
                    && dialog.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == "button_green") is { } accept)
                {
                    Log.Info("[AnalyticsSession] Accepting the terms.");
                    accept.Clicked.Execute();
                    _phase = Phase.AdConsent;
                }
                else if (SceneObject.Find(Device.Ads.WindowAdConsentForm.ObjectName) != null)
                {
                    _phase = Phase.AdConsent;
                }
                else if (Scenes.ActiveScene.Name == WelcomeScene.SceneName)
                {
                    _phase = Phase.Play;
                }
                break;
            case Phase.AdConsent:
                string choice = adConsent ? Device.Ads.WindowAdConsentForm.ConsentButtonName : Device.Ads.WindowAdConsentForm.DeclineButtonName;
                if (SceneObject.Find(Device.Ads.WindowAdConsentForm.ObjectName) is { } form
                    && form.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == choice) is { } answer)
                {
                    Log.Info(adConsent ? "[AnalyticsSession] Consenting to the ads." : "[AnalyticsSession] Not consenting to the ads.");
                    answer.Clicked.Execute();
                    _phase = Phase.Play;
                }
                else if (Scenes.ActiveScene.Name == WelcomeScene.SceneName)
                {
                    _phase = Phase.Play;
                }
                break;
            case Phase.Play:
                if (SceneObject.FindObjectOfType<DUNLoadingScreen>() is { loadingDone: true } loading)
                {
                    Log.Info("[AnalyticsSession] Pressing Play.");
                    loading.OnPlayClick();
                    _phase = Phase.Map;
                }
                break;
            case Phase.Map:
                // The session opens on the world map, with the main island loaded behind it.
                if (DUNIslandsManager.InstanceIfAvailable is { CurrentIslandObject: not null, IsLoading: false }
                    && WorldMapController.Instance is { IsWorldMapVisible: true, IsSwitching: false } map
                    && map.FindButtonForIsland(Island.MainIsland)?.islandButton is { } button)
                {
                    Log.Info("[AnalyticsSession] Tapping the main island on the world map.");
                    button.Clicked.Execute();
                    _phase = Phase.Build;
                }
                break;
            case Phase.Build:
                if (WorldMapController.Instance is { IsWorldMapVisible: false, IsSwitching: false } && IsometricIsland.Current != null)
                    BuildStep();
                break;
            case Phase.Wait:
                if (Time.RealtimeSinceStartup >= _quitAt)
                {
                    Log.Info("[AnalyticsSession] Quitting.");
                    _phase = Phase.Done;
                    Host.Current?.Quit();
                }
                break;
        }
    }

    void BuildStep()
    {
        // The game scene has no build menu yet: the managers a build needs are made as the game's own would be.
        GameManagers.Ensure(GameManagerSet.GameState | GameManagerSet.Timers | GameManagerSet.Cranes | GameManagerSet.Plings | GameManagerSet.Audio);
        GameManagers.Ensure<PopupManager>(nameof(PopupManager));
        DUNGameState game = DUNGameState.Instance!;
        if (_houses == 0)
            _startLevel = game.Level;
        if (game.Level > _startLevel || _houses >= MaxHouses)
        {
            Log.Info($"[AnalyticsSession] Level {game.Level} after {_houses} houses; waiting {SecondsBeforeQuit} s for the analytics to leave.");
            _quitAt = Time.RealtimeSinceStartup + SecondsBeforeQuit;
            _phase = Phase.Wait;
            return;
        }
        if (SceneObject.FindObjectOfType<Builder>() is not { } builder || builder.grid is not { } grid)
            return;
        if (_holder == null)
        {
            var holder = new SceneObject("AnalyticsSessionTemplates");
            holder.SetActive(false);
            SceneObject.KeepAcrossLoads(holder);
            _holder = holder.Transform;
        }
        SceneObject template = BuildingArt.Prototype(House, _holder);
        var centre = new GridIndex(grid.sizeU / 2, grid.sizeV / 2);
        builder.BeginBuild(template, centre);
        Building? building = builder.CurrentTile?.GetComponent<Building>();
        if (!builder.CanBuild() || building == null)
        {
            Log.Error("[AnalyticsSession] No place for a house near the island's centre.");
            builder.CancelBuild();
            _houses = MaxHouses;
            return;
        }
        if (!game.SpendCurrencies(building.PurchasePrice, false, null))
        {
            Log.Error("[AnalyticsSession] Not enough cash for a house.");
            builder.CancelBuild();
            _houses = MaxHouses;
            return;
        }
        builder.FinishBuild();
        _houses++;
        Log.Info($"[AnalyticsSession] Built house {_houses}: level {game.Level}, {game.Balance}.");
    }
}
