/// <summary>A pack item of free copies of one building, given as an ongoing reward.</summary>
public sealed class FreeBuildingItem : IPackEffect
{
    public const string BuildingNameKey = "BuildingName";
    public const string AmountKey = "Amount";

    public FreeBuildingItem(string buildingName, int amount)
    {
        BuildingName = buildingName ?? throw new ArgumentNullException(nameof(buildingName));
        Amount = amount;
    }

    /// <summary>From the properties form, which has the same types as the stored one.</summary>
    public FreeBuildingItem(IReadOnlyDictionary<string, object?> properties)
        : this(PackValues.Read<string>(properties, BuildingNameKey, nameof(FreeBuildingItem)), PackValues.Read<int>(properties, AmountKey, nameof(FreeBuildingItem)))
    {
    }

    public string BuildingName { get; }

    public int Amount { get; }

    public static FreeBuildingItem FromStorage(IReadOnlyDictionary<string, object?> stored) => new(stored);

    public Dictionary<string, object?> ToStorage() => new() { [BuildingNameKey] = BuildingName, [AmountKey] = Amount };

    public void ApplyEffect()
    {
        if (OngoingRewardManager.Instance is not { } rewards)
        {
            Stage.Log.Error($"{nameof(FreeBuildingItem)}: there is no reward manager to give {Amount} free {BuildingName} to.");
            return;
        }
        rewards.ActiveRewards.Add(new FreeBuildingReward { BuildingName = BuildingName, Amount = Amount });
    }
}
