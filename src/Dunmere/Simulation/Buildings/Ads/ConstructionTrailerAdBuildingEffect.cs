using Stage;

/// <summary>
/// The construction trailer's effect: one more crane until the effect's end. The crane expires by
/// itself, and a restored effect adds none, so the start is remembered.
/// </summary>
public class ConstructionTrailerAdBuildingEffect : AdBuildingEffect
{
    public const string HasHadStartKey = "HasHadStart";

    public bool hasHadStart;

    public override void StartEffect()
    {
        if (hasHadStart)
            return;
        if (!DUNBuilderManager.IsAvailable)
        {
            Log.Warning("DUNBuilderManager is not available!");
            return;
        }
        DUNBuilderManager.Instance!.AddExpirableCrane(EndDateTime);
        hasHadStart = true;
    }

    public override void FromStorage(Dictionary<string, object?>? dictionary)
    {
        base.FromStorage(dictionary);
        hasHadStart = dictionary != null && dictionary.TryGetValue(HasHadStartKey, out object? had) && had is true;
    }

    public override Dictionary<string, object?> ToStorage()
    {
        Dictionary<string, object?> map = base.ToStorage();
        map[HasHadStartKey] = hasHadStart;
        return map;
    }
}
