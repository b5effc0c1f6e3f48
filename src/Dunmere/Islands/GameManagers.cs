using Stage;
using VARNE.Core;
using VARNE.Scheduling;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The game-wide managers, each made once when missing and kept across scene loads, so that an island
/// opened on its own (from the desktop's scene option, a test or a benchmark) finds what the game's
/// start would have made, and the next island finds the same ones.
/// </summary>
public static class GameManagers
{
    /// <summary>Makes every manager of the set that is missing.</summary>
    public static void Ensure(GameManagerSet set)
    {
        if (set.HasFlag(GameManagerSet.Clocks))
            EnsureClocks();
        if (set.HasFlag(GameManagerSet.Timers))
            Ensure<TimerManager>("Timers");
        if (set.HasFlag(GameManagerSet.Cranes))
            Ensure<DUNBuilderManager>("Cranes");
        if (set.HasFlag(GameManagerSet.Audio))
            Ensure<DUNAudioManager>("Audio");
        if (set.HasFlag(GameManagerSet.Plings))
            Ensure<IconManager>("Plings");
        if (set.HasFlag(GameManagerSet.ContextMenus))
        {
            Ensure<VadoZeZadeZidudUvudeve>("ContextMenus");
            Ensure<OverlayUIManager>("Overlays");
        }
        if (set.HasFlag(GameManagerSet.GameState))
            EnsureGameState();
    }

    /// <summary>Where the game's crane manager keeps its cranes and running builds in the player's game.</summary>
    public const string CranesStorageKey = "BuilderManager";

    /// <summary>
    /// The crane manager of the whole game, saved in the player's game, made once when missing; an
    /// unsaved one made earlier (by a test or a showcase) is kept as it is.
    /// </summary>
    public static DUNBuilderManager EnsureSavedCranes()
    {
        if (!DUNBuilderManager.IsAvailable)
        {
            SceneObject cranes = Keep(new SceneObject("Cranes"));
            cranes.SetActive(false);
            Serializing serializing = cranes.AddComponent<Serializing>();
            serializing.StorageKey = CranesStorageKey;
            cranes.AddComponent<DUNBuilderManager>().serializing = serializing;
            cranes.SetActive(true);
        }
        return DUNBuilderManager.Instance!;
    }

    /// <summary>The game clock and its scheduler, each made once when missing.</summary>
    public static void EnsureClocks()
    {
        if (Timing.Instance == null)
            Keep(new SceneObject("Timing")).AddComponent<Timing>();
        Ensure<Scheduler>("Scheduler");
    }

    /// <summary>The manager of type <typeparamref name="T"/>, made on an object of its own when missing.</summary>
    public static T Ensure<T>(string objectName)
        where T : SingletonComponent<T>, new()
    {
        if (!SingletonComponent<T>.IsAvailable)
            Keep(new SceneObject(objectName)).AddComponent<T>();
        return SingletonComponent<T>.Instance!;
    }

    /// <summary>The game state with its statistics and the game's content, made once when missing.</summary>
    public static DUNGameState EnsureGameState()
    {
        if (!DUNGameState.IsAvailable)
        {
            SceneObject stateObject = Keep(new SceneObject("GameState"));
            stateObject.SetActive(false);
            DUNGameStats stats = stateObject.AddComponent<DUNGameStats>();
            DUNGameState state = stateObject.AddComponent<DUNGameState>();
            GameStateContent.Apply(state);
            state.stats = stats;
            stateObject.SetActive(true);
        }
        return DUNGameState.Instance!;
    }

    static SceneObject Keep(SceneObject manager)
    {
        SceneObject.KeepAcrossLoads(manager);
        return manager;
    }
}
