using Stage;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// The ongoing rewards in force. The list is the one stored under "ActiveRewards" in the game's storage, not
/// a copy: a reward changed in place (a free building used) is saved with the game, and a new game starts
/// with none. Reading the list drops the rewards no longer in force.
/// </summary>
public class OngoingRewardManager : Singleton<OngoingRewardManager>
{
    public const string StorageKey = "OngoingRewardManager";
    public const string ActiveRewardsKey = "ActiveRewards";

    public event Action<IOngoingReward>? RewardAdded;

    public event Action<IOngoingReward>? RewardRemoved;

    static Dictionary<string, object?> Dictionary => Storage.Get(StorageLifecycle.Game)!.GetDictionary(StorageKey);

    /// <summary>A new list of the rewards in force, in stored order; setting it stores exactly the given rewards.</summary>
    public List<IOngoingReward> ActiveRewards
    {
        get
        {
            Dictionary<string, object?> dictionary = Dictionary;
            if (dictionary.GetValueOrDefault(ActiveRewardsKey) is not List<object?> stored)
            {
                stored = [];
                dictionary[ActiveRewardsKey] = stored;
            }
            var result = new List<IOngoingReward>(stored.Count);
            int i = 0;
            while (i < stored.Count)
            {
                if (stored[i] is not IOngoingReward reward)
                {
                    Log.Error("The stored list of ongoing rewards contains an object of type '" + (stored[i]?.GetType().Name ?? "null") + "'.");
                    i++;
                }
                else if (!reward.IsActive)
                {
                    stored.RemoveAt(i);
                }
                else
                {
                    result.Add(reward);
                    i++;
                }
            }
            return result;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Dictionary[ActiveRewardsKey] = value.Cast<object?>().ToList();
        }
    }

    public void AddReward(IOngoingReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        List<IOngoingReward> list = ActiveRewards;
        if (!list.Any(r => r.Add(reward)))
        {
            list.Add(reward);
            reward.Run();
        }
        ActiveRewards = list;
        OnRewardAdded(reward);
    }

    public void RemoveReward(IOngoingReward reward)
    {
        List<IOngoingReward> list = ActiveRewards;
        list.Remove(reward);
        ActiveRewards = list;
        OnRewardRemoved(reward);
    }

    public void RemoveRewards(IEnumerable<IOngoingReward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        List<IOngoingReward> list = ActiveRewards;
        var removed = new List<IOngoingReward>();
        foreach (IOngoingReward reward in rewards)
        {
            if (list.Remove(reward))
                removed.Add(reward);
        }
        ActiveRewards = list;
        foreach (IOngoingReward reward in removed)
            OnRewardRemoved(reward);
    }

    /// <summary>The first reward in force that the predicate accepts, or none.</summary>
    public IOngoingReward? FindActiveReward(Predicate<IOngoingReward> predicate) => ActiveRewards.Find(predicate);

    /// <summary>The first reward in force of kind <typeparamref name="T"/> that the predicate (when given) accepts, or none.</summary>
    public T? FindActiveReward<T>(Predicate<T>? predicate = null)
        where T : class, IOngoingReward =>
        ActiveRewards.OfType<T>().FirstOrDefault(r => predicate == null || predicate(r));

    public bool RewardIsActive<T>()
        where T : class, IOngoingReward => FindActiveReward<T>() is { IsActive: true };

    public List<IOngoingReward> FindActiveRewards(Predicate<IOngoingReward> predicate) => ActiveRewards.FindAll(predicate);

    public void OnRewardAdded(IOngoingReward reward) => RewardAdded?.Invoke(reward);

    public void OnRewardRemoved(IOngoingReward reward) => RewardRemoved?.Invoke(reward);
}
