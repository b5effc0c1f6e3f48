/*
 * Ties a building's happiness to its road access, so the island has its points while HasRoad is
 * true. The HasRoad setter adds or removes the whole amount when the flag flips, and the Happiness
 * setter offsets changes made while the road is missing. Loading checks the road again through the
 * same setter. For an activatable building level 1 is the activation, so later happiness steps and
 * the displayed levels are shifted by one.
 */
using VARNEEngine;

/// <summary>A building that makes the island happy, but only while it reaches a road.</summary>
public class DUNCommunityBuilding : DUNBuilding
{
    DUNExpansions? expansions;
    /// <summary>
    /// Price of a level in percent of the base cost; the 11 entries cover indices 0 to 10.
    /// </summary>
    readonly int[] _upgradeCostFactor = [100, 35, 44, 55, 69, 86, 108, 135, 169, 211, 264];

    DUNExpansions? Expansions => expansions ??= SceneObject.GetComponentInParent<DUNExpansions>() ?? DUNExpansions.OfScene(SceneObject);

    /// <summary>The stored road flag, or true for a building that needs no road.</summary>
    public override bool HasRoad
    {
        get => !checkForRoad || base.HasRoad;
        set
        {
            // Compares the stored flag and not the getter, which reads true for a building that
            // needs no road and would hide the flip. With 40 happiness, gaining the road adds 40
            // and losing it takes 40 away; setting the same value again adds nothing.
            bool old = base.HasRoad;
            base.HasRoad = value;
            if (old == value)
                return;
            IslandState?.AddHappiness(HasRoad ? Happiness : -Happiness);
        }
    }

    /// <summary>The happiness; a building without road access gives its island none of it.</summary>
    public override int Happiness
    {
        get => base.Happiness;
        set
        {
            int old = base.Happiness;
            base.Happiness = value;
            // Without a road the island is sent the opposite of the change, -15 when going from 40
            // to 55. The full value counts once HasRoad turns true.
            if (old != value && !HasRoad)
                IslandState?.AddHappiness(old - value);
        }
    }

    public override int UpgradeHappiness(int level)
    {
        // Activation brings the base value. After it the activation level is left out of the
        // count, so level 3 is looked up as level 2.
        if (activatable && currentLevel == 0 && level == 1)
            return baseHappinessValue;
        return base.UpgradeHappiness(activatable ? level - 1 : level);
    }

    bool OnLockedBlock => tile != null && Expansions?.GetBlockForIndex(tile.Index) is { Unlocked: false };

    public override bool CanUpgrade => !OnLockedBlock && !(checkForRoad && !HasRoad) && base.CanUpgrade;

    public override string? ReasonWhyCantUpgrade(out string title)
    {
        string? reason = OnLockedBlock ? "buy_expansion_first" : checkForRoad && !HasRoad ? "building_needs_road" : null;
        if (reason == null)
            return base.ReasonWhyCantUpgrade(out title);
        title = Localization.GetText(Activated ? "steps_to_complete_to_be_able_to_upgrade_this_building" : "steps_to_complete_to_activate_this_building");
        return Localization.GetText(reason);
    }

    public override List<DUNEnums.BuildingProperty> ShownProperties => [.. base.ShownProperties, DUNEnums.BuildingProperty.Happiness];

    bool Working => state == DUNEnums.BuildingState.Normal && !IsUpgrading && Activated;

    public override bool InfoRequiresFrequentRefresh => !Working && base.InfoRequiresFrequentRefresh;

    public override bool CanSpeedup => !Working && base.CanSpeedup;

    public override Currencies UpgradeCost
    {
        get
        {
            if (activatable && !Activated)
                return base.UpgradeCost;
            // An activated building at level 1 uses index 1, as does one without activation at
            // level 0: 35 % of 1000 is 350. Fractions round up, so 35 % of 33, which is 11.55,
            // costs 12.
            int index = activatable ? currentLevel : currentLevel + 1;
            try
            {
                decimal cash = baseUpgradeCost.GetValue(DUNGameState.CashCurrency) * _upgradeCostFactor[index] * 0.01m;
                return new Currencies(DUNGameState.CashCurrency, Math.Ceiling(cash));
            }
            catch (Exception e) when (e is IndexOutOfRangeException or OverflowException)
            {
                // An index beyond the table or an overflow is rethrown with the building's name
                // and reference, so the error shows which building caused it.
                throw new InvalidOperationException(string.Format("[{0}|{2}]: {1}", SceneObject.Name, e.Message, stringReference), e);
            }
        }
    }

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        // Goes through the setter, so the island's total changes just when the road result differs
        // from the stored flag.
        if (this && state == DUNEnums.BuildingState.Normal)
            HasRoad = !checkForRoad || CheckForRoad();
    }

    public override string InfoText()
    {
        if (IsUpgrading)
            return base.InfoText();
        if (state == DUNEnums.BuildingState.Preview || !Activated)
            return base.InfoText() + "\n" + string.Format(Localization.GetText("happiness_points"), baseHappinessValue);
        if (state != DUNEnums.BuildingState.Normal)
            return base.InfoText();
        if (checkForRoad && !CheckForRoad())
            return Localization.GetText("building_needs_road");
        // Leaves the activation out of the displayed levels: level 3 of 6 reads as 2 of 5.
        int shift = activatable ? 1 : 0;
        var lines = new List<string>
        {
            string.Format(Localization.GetText("happiness_points"), Happiness),
            string.Format(Localization.GetText("building_current_upgrade_level"), currentLevel - shift, maximumLevel - shift),
        };
        if (CanUpgrade)
        {
            lines.Add(string.Format(Localization.GetText("building_upgrade_option"), currentLevel - shift + 1, DUNUtilities.LocalizedString(UpgradeCost)));
            lines.Add(string.Format(Localization.GetText("building_upgrade_option_happiness"), UpgradeHappiness(currentLevel + 1)));
        }
        return string.Join("\n", lines);
    }
}
