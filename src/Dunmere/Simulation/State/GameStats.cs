using VARNE.Storage;

namespace VARNEEngine;

/// <summary>The framework's game statistics: a daily state under "GameStats" in the game lifecycle.</summary>
public abstract class GameStats<T> : DailyAbstractState<T>
    where T : GameStats<T>
{
    public string storageKey = "GameStats";

    protected override string GetStorageKey() => storageKey;

    protected override StorageLifecycle GetLifecycle() => StorageLifecycle.Game;

    protected override void OnNewGameState()
    {
    }
}
