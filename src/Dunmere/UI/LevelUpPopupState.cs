using VARNEEngine;

/// <summary>The level-up popup: shows the level and its reward; leaving it pays the pending reward.</summary>
public class LevelUpPopupState : PopupBaseState
{
    public int Level { get; private set; }

    public Currencies? Reward { get; private set; }

    /// <summary>The building kinds that unlock at the level.</summary>
    public List<DUNBuilding> UnlockedBuildings { get; } = [];

    public void UpdateElements(int level, Currencies reward)
    {
        Level = level;
        Reward = reward;
        UnlockedBuildings.Clear();
        if (DUNGameStats.InstanceIfAvailable is DUNGameStats stats)
            UnlockedBuildings.AddRange(stats.AllBuildings.Where(b => b.unlockLevels.Contains(level)));
    }

    /// <summary>The player leaves the popup: the reward waiting in the game state is paid.</summary>
    public void Leave() => DUNGameState.InstanceIfAvailable?.GiveLevelUpReward();
}
