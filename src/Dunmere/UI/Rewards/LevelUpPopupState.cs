using VARNEEngine;

/// <summary>
/// The level-up popup: the level reached, the buildings it unlocks and the level's reward. The reward is
/// paid, and an interstitial may follow, when the popup really closes; a popup stacked over it does not
/// count as its close.
/// </summary>
public class LevelUpPopupState : PopupBaseState
{
    // The design's field names.
    DUNGameState? gameState;
    int _level;

    /// <summary>The level shown.</summary>
    public int Level => _level;

    public Currencies? Reward { get; private set; }

    /// <summary>The buildings that unlock at the level, in the catalogue's order.</summary>
    public List<DUNBuilding> UnlockedBuildings { get; } = [];

    /// <inheritdoc/>
    public override void Init()
    {
        base.Init();
        gameState = DUNGameState.InstanceIfAvailable;
    }

    public void UpdateElements(int level, Currencies reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _level = level;
        Reward = reward;
        UnlockedBuildings.Clear();
        if (DUNGameStats.InstanceIfAvailable is DUNGameStats stats)
            UnlockedBuildings.AddRange(NewBuildings(stats.AllBuildings, level));
        (View as LevelUpPopupView)?.Initialise(level, UnlockedBuildings, reward);
    }

    /// <summary>The buildings, in their order, whose unlock levels hold <paramref name="level"/>.</summary>
    public static IEnumerable<DUNBuilding> NewBuildings(IEnumerable<DUNBuilding> all, int level)
    {
        ArgumentNullException.ThrowIfNull(all);
        foreach (DUNBuilding b in all)
        {
            int[] levels = [.. b.unlockLevels];
            Array.Sort(levels);
            if (Array.BinarySearch(levels, level) >= 0)
                yield return b;
        }
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        bool wasOpen = IsInState;
        base.Leave(newState);
        // Still open under a popup stacked over it: neither the reward nor the interstitial yet.
        if (!wasOpen || IsInState)
            return;
        (DUNGameState.InstanceIfAvailable ?? gameState)?.GiveLevelUpReward();
        DUN.InterstitialAdsManager.InstanceIfAvailable?.TryShowingLevelUpAd(_level);
    }
}
