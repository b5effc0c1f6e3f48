using VARNEEngine;

/// <summary>The level-up popup: shows the level and its reward; leaving it pays the pending reward.</summary>
public class LevelUpPopupState
{
    public int Level { get; private set; }

    public Currencies? Reward { get; private set; }

    public void UpdateElements(int level, Currencies reward)
    {
        Level = level;
        Reward = reward;
    }

    /// <summary>The player leaves the popup: the reward waiting in the game state is paid.</summary>
    public void Leave() => DUNGameState.InstanceIfAvailable?.GiveLevelUpReward();
}
