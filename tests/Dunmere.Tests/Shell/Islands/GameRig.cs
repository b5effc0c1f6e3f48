using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Core;
using VARNEEngine;

namespace DunmereTests.Shell.Islands;

/// <summary>
/// The game scene on the headless host over a fresh data folder: the world map, the islands manager
/// and the islands loading beside it, with fake native bindings counting the spinner and a messenger
/// that records the rating triggers.
/// </summary>
public sealed class GameRig : IDisposable
{
    readonly bool _consoleWas = Log.WriteToConsole;
    readonly LocalizationScope _texts = new();

    public GameRig(Action? beforeGame = null, double frameStep = 1.0 / 30.0)
    {
        Log.WriteToConsole = false;
        Localization.SwitchTo("English");
        // Island names are kept once looked up; one a test before read in another language (or as a key) must go.
        IslandExtensions.ResetNameCache();
        Storage = new StorageFolder();
        Native = new FakeNativeBindings();
        ServiceLocator.RegistorServiceObject(Messenger);
        Messenger.Subscribe<InterestingRatingTriggerEvent<DUNInterestingRatingTriggerEventType>>(e => RatingTriggers.Add(e.EventType));
        Run = new HeadlessRun(frameStep);
        GameScenes.RegisterAll();
        beforeGame?.Invoke();
        Stage.Scenes.Load(GameScene.SceneName);
    }

    public StorageFolder Storage { get; }

    public FakeNativeBindings Native { get; }

    public Messenger Messenger { get; } = new();

    public List<DUNInterestingRatingTriggerEventType> RatingTriggers { get; } = [];

    public HeadlessRun Run { get; }

    public DUNIslandsManager Islands => DUNIslandsManager.Instance!;

    public WorldMapController Map => WorldMapController.Instance!;

    public static Dictionary<string, object?> IslandsStore =>
        VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.GetDictionary("DUNIslandsManager");

    /// <summary>The loaded scenes' names, the game scene first.</summary>
    public static string[] SceneNames => [.. Stage.Scenes.LoadedScenes.Select(s => s.Name)];

    public static IsometricIsland[] IslandObjects => SceneObject.FindObjectsOfType<IsometricIsland>();

    /// <summary>Steps until an island object stands and the manager has it (its load announced).</summary>
    public void StepUntilIsland(Island island) =>
        Run.StepUntil(() => DUNIslandsManager.CurrentIsland == island && Islands.CurrentIslandObject != null && !Islands.IsLoading);

    /// <summary>
    /// Steps until the requests the game has sent are answered and their replies handled, so what they
    /// log is logged by now: on a busy machine even a refused connection may take many frames.
    /// </summary>
    public void SettleRequests()
    {
        Run.StepUntilInTime(() => WebRequest.InTransfer == 0);
        Run.Step(2);
    }

    /// <summary>A new game on the main island, its map closed, the HUD ready for the player.</summary>
    public static GameRig OnMainIsland()
    {
        var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Map.HideWorldMap(Island.MainIsland, animated: false);
        rig.Run.Step(3);
        return rig;
    }

    /// <summary>Closes whatever popups stand open (level-ups, rewards), as a player tapping them away does.</summary>
    public void DismissPopups()
    {
        for (int i = 0; i < 300 && PopupManager.Instance!.Fsm!.CurrentState is not HUDState; i++)
        {
            if (PopupManager.Instance.Fsm.CurrentState is PopupBaseState { Closed: false } popup)
                popup.ClosePopup(null, false);
            Run.Step();
        }
        Assert.IsType<HUDState>(PopupManager.Instance!.Fsm!.CurrentState);
    }

    /// <summary>Raises the player level by level, each level-up popup tapped away.</summary>
    public void RiseTo(int level)
    {
        DUNGameState state = DUNGameState.Instance!;
        for (int next = state.Level + 1; next <= level; next++)
        {
            state.Level = next;
            DismissPopups();
        }
    }

    /// <summary>Buys a land block of the open island as a player does: a tap on its sign, then the popup's cash button.</summary>
    public void BuyBlock(int u, int v)
    {
        DUNExpansions.ExpansionBlock block = global::Dunmere.Current!.expansions!.GetBlock(u, v)!;
        Assert.True(block.CanUnlock, $"block {u},{v} cannot be bought");
        DismissPopups();
        block.OnBuySignClick(block.BuySign!.SceneObject);
        Run.StepUntil(() => PopupManager.Instance!.Fsm!.CurrentState is BuyExpansionPopupState, 60);
        ((BuyExpansionPopupState)PopupManager.Instance!.Fsm!.CurrentState!).BuyWith(DUNGameState.CashCurrency);
        Run.StepUntil(() => block.Unlocked, 120);
        DismissPopups();
    }

    /// <summary>The log's errors, less the level-up popup's report of levels opening more than ten buildings.</summary>
    public IEnumerable<LogEntry> Errors => Run.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception
        && !e.Message.StartsWith("Levelup popup unable", StringComparison.Ordinal));

    /// <summary>Unlocks islands in the game state, with the route from the main island to each.</summary>
    public static void Unlock(params Island[] islands)
    {
        DUNGameState state = GameManagers.EnsureGameState();
        foreach (Island island in islands)
        {
            state.SetIslandUnlocked(island);
            state.SetConnectionUnlocked(Island.MainIsland, island);
        }
    }

    public void Dispose()
    {
        try
        {
            Run.Dispose();
        }
        finally
        {
            ServiceLocator.UnregisterServiceObject<Messenger>();
            Native.Dispose();
            Storage.Dispose();
            _texts.Dispose();
            Log.WriteToConsole = _consoleWas;
        }
    }
}
