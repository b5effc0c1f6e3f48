/*
 * Keeps a count of free constructions for one building name as an entry in the ongoing-reward
 * list. OngoingRewardManager offers a newly granted reward to Add, ActiveFor searches the
 * manager's list by name, and Claim lowers the count by one. When the count reaches 0, IsActive
 * turns false and the next read of the list drops the entry.
 */
using System.Globalization;
using Stage;
using VARNE.Storage;

/// <summary>Free copies of one building, named by the building's object name, used up one per construction.</summary>
public class FreeBuildingReward : IOngoingReward, IStorable
{
    public const string BuildingNameKey = "BuildingName";
    public const string AmountKey = "Amount";

    public FreeBuildingReward()
    {
    }

    public FreeBuildingReward(string buildingName, int amount)
    {
        BuildingName = buildingName;
        Amount = amount;
    }

    public string BuildingName { get; set; } = string.Empty;

    public int Amount { get; set; }

    public bool IsActive => Amount > 0;

    public void Run()
    {
    }

    public bool Add(IOngoingReward other)
    {
        // The comparison is ordinal, so names that differ only in case stay separate entries. On a
        // match, 2 free copies plus 3 give 5 here, and the other object keeps its own count.
        if (other is not FreeBuildingReward free || !string.Equals(free.BuildingName, BuildingName, StringComparison.Ordinal))
            return false;
        Amount += free.Amount;
        return true;
    }

    /// <summary>Uses one free copy.</summary>
    public void Claim()
    {
        // An empty reward is logged and left unchanged, so claiming cannot push the count below 0.
        if (Amount <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Free building reward claimed, but Amount = {0}", Amount));
            return;
        }
        Amount -= 1;
    }

    /// <summary>The free-building reward in force for a building, or none.</summary>
    public static FreeBuildingReward? ActiveFor(string buildingName) =>
        OngoingRewardManager.Instance.FindActiveReward(r => r is FreeBuildingReward f && f.BuildingName == buildingName) as FreeBuildingReward;

    public void FromStorage(Dictionary<string, object?>? dictionary)
    {
        BuildingName = dictionary?.GetValueOrDefault(BuildingNameKey) as string ?? string.Empty;
        // A missing or non-int amount loads as 0, which leaves the reward inactive.
        Amount = dictionary?.GetValueOrDefault(AmountKey) is int amount ? amount : 0;
    }

    public Dictionary<string, object?> ToStorage() => new()
    {
        [BuildingNameKey] = BuildingName,
        [AmountKey] = Amount,
    };

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[FreeBuildingReward] {0}x{1}", BuildingName, Amount);
}
