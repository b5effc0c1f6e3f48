using Stage;

/// <summary>An ongoing reward of free copies of one building, named by the building's object name.</summary>
public class FreeBuildingReward : OngoingReward
{
    public string BuildingName { get; set; } = string.Empty;

    public int Amount { get; set; }

    /// <summary>Uses one free copy.</summary>
    public void Claim()
    {
        if (Amount <= 0)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Free building reward claimed, but Amount = {0}", Amount));
            return;
        }
        Amount -= 1;
    }

    /// <summary>The active free-building reward for a building, or none.</summary>
    public static FreeBuildingReward? ActiveFor(string buildingName) =>
        OngoingRewardManager.InstanceIfAvailable?.FindActiveReward(r => r.IsActive && r is FreeBuildingReward f && f.BuildingName == buildingName) as FreeBuildingReward;
}
