using System.Collections;
using Engine.DependencyTree;
using Stage;
using VARNE.Core;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// Draws the daily quests: on the first check of each game day it picks <see cref="dailyQuestCount"/>
/// quests of the tree's "daily_quests" pool by weight, starts each over with a target drawn from its
/// first level's "possible-values", makes exactly those active and remembers them and the day.
/// </summary>
public class DUNDailyQuestManager : SingletonComponent<DUNDailyQuestManager>
{
    public const string PreviousDayKey = "KTDailyQuestManager.PreviousDay";
    public const string ActiveQuestsKey = "KTDailyQuestManager.ActiveQuests";
    public const string PoolIdentifier = "daily_quests";
    public const string WeightPropertyName = "weight";
    public const string PossibleValuesPropertyName = "possible-values";

    public int dailyQuestCount = 3;
    public bool forceReset;

    /// <summary>Draws the quests and their targets; tests give it a seed.</summary>
    internal RandomSource random = RandomSource.Shared;

    bool _subscribed;

    static Dictionary<string, object?> GameRoot => Storage.Get(StorageLifecycle.Game)!.Root;

    protected override void OnStarted()
    {
        base.OnStarted();
        Dependency? pool = Pool();
        if (pool == null)
        {
            Log.Warning("There is no \"" + PoolIdentifier + "\" node in the goals tree; no daily quests are drawn.");
            return;
        }
        List<string> active = StoredActiveQuests();
        foreach (Dependency quest in pool.Children)
            quest.IsActive = quest.Identifier != null && active.Contains(quest.Identifier);
        if (active.Count > dailyQuestCount)
            forceReset = true;
        ResetQuestsIfNecessary();
        Daily.Instance.CurrentDayChanged += OnCurrentDayChanged;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_subscribed && Daily.IsAvailable)
            Daily.Instance.CurrentDayChanged -= OnCurrentDayChanged;
        _subscribed = false;
    }

    /// <summary>Draws now although the day has not changed.</summary>
    public void ForceReset()
    {
        forceReset = true;
        ResetQuestsIfNecessary();
    }

    public void OnCurrentDayChanged(Daily.Day? previousDay, Daily.Day newDay) => StartRoutine(ResetQuestsIfNecessaryRoutine());

    IEnumerator ResetQuestsIfNecessaryRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        ResetQuestsIfNecessary();
    }

    /// <summary>Draws new quests when the game day is not the one of the last draw, or a draw is forced.</summary>
    public void ResetQuestsIfNecessary()
    {
        DependencyTree? tree = DependencyTree.InstanceIfAvailable;
        Dependency? pool = Pool();
        if (tree == null || pool == null)
            return;
        Daily.Day? previous = GameRoot.TryGetValue(PreviousDayKey, out object? stored) ? stored as Daily.Day : null;
        Daily.Day? today = Daily.Instance.CurrentDay;
        if (Equals(previous, today) && !forceReset)
            return;
        forceReset = false;

        var candidates = new List<(Dependency Quest, float Weight, List<string> Values)>();
        foreach (Dependency quest in pool.Children)
        {
            if (Drawable(quest, out float weight, out List<string> values))
                candidates.Add((quest, weight, values));
        }
        float total = candidates.Sum(c => c.Weight);
        var chosen = new List<(Dependency Quest, float Weight, List<string> Values)>();
        while (chosen.Count < dailyQuestCount && candidates.Count > 0)
        {
            float r = random.Range(0f, total);
            float sum = 0f;
            int pick = candidates.Count - 1;
            for (int i = 0; i < candidates.Count; i++)
            {
                sum += candidates[i].Weight;
                if (r < sum)
                {
                    pick = i;
                    break;
                }
            }
            chosen.Add(candidates[pick]);
            total -= candidates[pick].Weight;
            candidates.RemoveAt(pick);
        }

        tree.BeginMutating();
        try
        {
            foreach (Dependency quest in pool.Children)
            {
                if (!chosen.Any(c => ReferenceEquals(c.Quest, quest)))
                    quest.IsActive = false;
            }
            foreach ((Dependency quest, _, List<string> values) in chosen)
            {
                string target = values[random.Range(0, values.Count)];
                quest.Children[0].Reset(new Dictionary<string, string>(StringComparer.Ordinal) { [AbstractStateDependency<DUNGameState>.MinValuePropertyName] = target });
                quest.Reset(null);
                quest.IsActive = true;
            }
        }
        finally
        {
            tree.EndMutating();
        }

        foreach ((Dependency quest, _, _) in chosen)
            QuestAccepted(quest.Identifier ?? string.Empty);
        GameRoot[ActiveQuestsKey] = chosen.Select(c => (object?)c.Quest.Identifier).ToList();
        GameRoot[PreviousDayKey] = today;
    }

    /// <summary>
    /// Whether a pool quest can be drawn: a positive weight (absent or unreadable counts 1), a first level,
    /// and at least one number among that level's "possible-values". A quest that breaks the last two is
    /// content in error and is named in a warning; a weight of 0 simply keeps a quest out of the draw.
    /// </summary>
    bool Drawable(Dependency quest, out float weight, out List<string> values)
    {
        weight = ParsingUtils.TryParseFloat(quest.GetProperty(WeightPropertyName), out float w) ? w : 1f;
        values = [];
        if (weight <= 0f)
            return false;
        if (quest.Children.Count == 0)
        {
            Log.Warning("Daily quest " + quest.Identifier + " has no levels and is left out of the draw.");
            return false;
        }
        foreach (string piece in quest.Children[0].GetProperty(PossibleValuesPropertyName).Split('|'))
        {
            string value = piece.Trim();
            if (value.Length > 0 && ParsingUtils.TryParseDecimal(value, out _))
                values.Add(value);
        }
        if (values.Count == 0)
        {
            Log.Warning("Daily quest " + quest.Identifier + " has no usable \"" + PossibleValuesPropertyName + "\" on its first level and is left out of the draw.");
            return false;
        }
        return true;
    }

    // The analytics facade has no quest events of its own yet; this is the event it is to send.
    static void QuestAccepted(string quest) =>
        DUN.Analytics.LogEvent("quest_accepted", new Dictionary<string, object> { ["quest"] = quest }, true, true);

    static Dependency? Pool() =>
        DependencyTree.InstanceIfAvailable is { } tree && tree.TryGetDependency(PoolIdentifier, out Dependency? pool) ? pool : null;

    static List<string> StoredActiveQuests()
    {
        var result = new List<string>();
        if (GameRoot.TryGetValue(ActiveQuestsKey, out object? stored) && stored is IEnumerable list and not string)
        {
            foreach (object? item in list)
            {
                if (item is string id)
                    result.Add(id);
            }
        }
        return result;
    }
}
