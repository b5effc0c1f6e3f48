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

    /// <summary>Adds the free copies to the ongoing rewards, merged with free copies of the same building already in force.</summary>
    public void ApplyEffect() => OngoingRewardManager.Instance.AddReward(new FreeBuildingReward(BuildingName, Amount));
}
