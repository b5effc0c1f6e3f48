namespace VARNEEngine;

/// <summary>
/// A building that gives its island happiness: its base value once constructed (nothing until an
/// activatable one is activated), more with each upgrade, none while it is being demolished.
/// </summary>
public class HappinessBuilding : ActivatableBuilding
{
    public const string HappinessKey = "happiness";
    public const string HappinessWhenDemolishStartedKey = "happinessWhenDemolishStarted";

    public int baseHappinessValue;
    int _currentHappiness;
    int _happinessWhenDemolishStarted;

    public virtual int Happiness
    {
        get => _currentHappiness;
        set => _currentHappiness = value;
    }

    /// <summary>
    /// What reaching <paramref name="level"/> adds: towards base × (1 + level ÷ maximum), at least one
    /// point per level step in the direction of the base value.
    /// </summary>
    public virtual int UpgradeHappiness(int level)
    {
        int b = baseHappinessValue;
        int m = maximumLevel;
        if (m == 0)
            return 0;
        int steps = Math.Max(0, level - currentLevel);
        int target = b + (b * level / m) - Happiness;
        return b >= 0 ? Math.Max(steps, target) : Math.Min(-steps, target);
    }

    public override void OnSerialize(Dictionary<string, object?> dictionary)
    {
        base.OnSerialize(dictionary);
        dictionary[HappinessKey] = _currentHappiness;
        if (_happinessWhenDemolishStarted != 0)
            dictionary[HappinessWhenDemolishStartedKey] = _happinessWhenDemolishStarted;
        else
            dictionary.Remove(HappinessWhenDemolishStartedKey);
    }

    public override void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        base.OnDeserialize(dictionary);
        if (!Activated)
        {
            _currentHappiness = 0;
            _happinessWhenDemolishStarted = 0;
            return;
        }
        if (dictionary.TryGetValue(HappinessKey, out object? happiness) && happiness is int current)
            _currentHappiness = current;
        if (dictionary.TryGetValue(HappinessWhenDemolishStartedKey, out object? withdrawn) && withdrawn is int before)
            _happinessWhenDemolishStarted = before;
    }

    public override void OnConstructionCompleted()
    {
        base.OnConstructionCompleted();
        Happiness = activatable ? 0 : baseHappinessValue;
    }

    public override void OnUpgradeCompleted(double time)
    {
        base.OnUpgradeCompleted(time);
        Happiness += UpgradeHappiness(currentLevel);
    }

    public override void OnDemolishStarted()
    {
        base.OnDemolishStarted();
        _happinessWhenDemolishStarted = Happiness;
        Happiness = 0;
    }

    public override void OnDemolishCancelled()
    {
        base.OnDemolishCancelled();
        Happiness = _happinessWhenDemolishStarted;
        _happinessWhenDemolishStarted = 0;
    }
}
