/*
 * Turns the building's figures into the texts of the popup's property rows. FillProperties walks
 * the building's ShownProperties and pairs each value from GetValue with a bonus picked by
 * BonusField. The view's UpdateInfo calls it once when the popup is filled, and the refresh
 * routine calls it again while the popup is the current state. It reads the building, Content and
 * BonusField, so SetBuildingAndContent must set all three before the view is updated.
 */
using System.Globalization;
using Stage;
using VARNEEngine;

public partial class BuildingPopupState
{
    /// <summary>The rows the building shows, in its order: each property with its value and bonus; the text row has no bonus.</summary>
    public List<(DUNEnums.BuildingProperty Property, string Value, string Bonus)> FillProperties()
    {
        var rows = new List<(DUNEnums.BuildingProperty, string, string)>();
        if (_building == null)
            return rows;
        // The order of ShownProperties is kept, and the view stacks the rows in that same order.
        foreach (DUNEnums.BuildingProperty property in _building.ShownProperties)
        {
            string bonus = BonusField switch
            {
                DUNEnums.BonusFieldContent.DeltaWithNextLevel => GetLevelUp(property),
                DUNEnums.BonusFieldContent.Boost => GetBoost(property),
                _ => string.Empty,
            };
            rows.Add((property, GetValue(property), property == DUNEnums.BuildingProperty.Text ? string.Empty : bonus));
        }
        return rows;
    }

    /// <summary>
    /// True when the rows should show the building's basic figures rather than its running ones:
    /// before it is bought or activated, whichever content is open. A building that is not an
    /// ActivatableBuilding counts only through Content.
    /// </summary>
    bool BaseView => Content is DUNEnums.BuildingPopupContent.Activate or DUNEnums.BuildingPopupContent.Preview
        || (_building is ActivatableBuilding a && !a.Activated);

    // Grouped like the amounts beside them: "2,500" next to "1,062", not "2500".
    static string Integer(int i) => Formatter.Instance.Display(i, "N0");

    /// <summary>
    /// Drops the fraction, so 99.9 shows as 99, and takes missing currencies as 0. The amount must
    /// fit an int, as the cast from decimal throws beyond that.
    /// </summary>
    static int CashOf(Currencies? c) => (int)decimal.Truncate(c?.GetValue(DUNGameState.CashCurrency) ?? 0m);

    /// <summary>
    /// Keeps the fraction, unlike CashOf; callers format or round it themselves.
    /// </summary>
    static decimal XpOf(Currencies? c) => c?.GetValue(DUNGameState.XPCurrency) ?? 0m;

    /// <summary>
    /// For example, 30 of 40 gives the count 30 with the share 0.75. The float cast prevents
    /// integer division, which would give 0, and a maximum of 0 or less gives a share of 0 instead
    /// of dividing.
    /// </summary>
    static string Share(int current, int max) =>
        string.Format(CultureInfo.CurrentCulture, "{0} ({1})", Integer(current), Formatter.Instance.Percentage(max <= 0 ? 0f : current / (float)max));

    /// <summary>
    /// The guarded cases match only the building type that has the figure. Other types fall through
    /// to the plain labels further down and get an empty text, while a property with no case at all
    /// shows "ERROR", so a new one needs a case here.
    /// </summary>
    public string GetValue(DUNEnums.BuildingProperty property)
    {
        Building? b = _building;
        bool baseView = BaseView;
        switch (property)
        {
            case DUNEnums.BuildingProperty.People when b is DUNResidentialBuilding r:
                return baseView ? Integer(r.maxPeopleBaseValue) : Share(r.currentPeople, r.currentMaxPeople);
            case DUNEnums.BuildingProperty.Employees when b is DUNCommercialBuilding c:
                return baseView ? Integer(c.maxEmployeesBaseValue) : Share(c.currentEmployees, c.currentMaxEmployees);
            case DUNEnums.BuildingProperty.Profit when b is DUNCommercialBuilding c:
                return Integer(CashOf(baseView ? c.baseProfitCurrencies : c.Profit));
            case DUNEnums.BuildingProperty.ProfitXp when b is DUNCommercialBuilding c:
                return Formatter.Instance.GameCurrency(XpOf(baseView ? c.baseProfitCurrencies : c.Profit));
            case DUNEnums.BuildingProperty.TimeUntilProfit when b is DUNCommercialBuilding c:
                // The base and upgrade views show the full length of a profit round; otherwise the
                // text is the time left in the current one.
                return baseView || Content == DUNEnums.BuildingPopupContent.Upgrade ? Formatter.FormatTimeLeft((long)c.profitTime) : c.TimeLeftString;
            case DUNEnums.BuildingProperty.Happiness:
                // A building not yet activated counts as the base view only when it is a game building.
                bool happinessBase = Content is DUNEnums.BuildingPopupContent.Activate or DUNEnums.BuildingPopupContent.Preview
                    || (_dunBuilding != null && !_dunBuilding.Activated);
                // A building in its base view that is not a HappinessBuilding goes on to the
                // checks below, so scenery still shows its own happiness in a preview.
                if (happinessBase && b is HappinessBuilding h)
                    return Integer(h.baseHappinessValue);
                if (b is DUNScenery scenery)
                    return Integer(scenery.happiness);
                return _dunBuilding != null ? Integer(_dunBuilding.Happiness) : string.Empty;
            case DUNEnums.BuildingProperty.ConstructionXp:
                return _dunBuilding != null ? Formatter.Instance.GameCurrency(XpOf(_dunBuilding.constructionXP)) : string.Empty;
            case DUNEnums.BuildingProperty.Text:
                return b?.InfoText() ?? string.Empty;
            case DUNEnums.BuildingProperty.People:
            case DUNEnums.BuildingProperty.Employees:
            case DUNEnums.BuildingProperty.Profit:
            case DUNEnums.BuildingProperty.ProfitXp:
            case DUNEnums.BuildingProperty.TimeUntilProfit:
                return string.Empty;
            default:
                return "ERROR";
        }
    }

    /// <summary>
    /// Zero and negative gains give an empty text, so a row never reads "+0".
    /// </summary>
    static string Plus(int n) => n > 0 ? "+" + Integer(n) : string.Empty;

    public string GetLevelUp(DUNEnums.BuildingProperty property)
    {
        // This is the stored level plus one, which can differ from the level in the subtitle: with
        // currentLevel 3 on an activatable building, the gain is asked for level 4 while the
        // subtitle says 3. A building that cannot be upgraded counts as level 0.
        int next = ((_building as UpgradableBuilding)?.currentLevel ?? 0) + 1;
        switch (property)
        {
            case DUNEnums.BuildingProperty.People when _building is DUNResidentialBuilding r:
                return Plus(r.UpgradePeople(next));
            case DUNEnums.BuildingProperty.Employees when _building is DUNCommercialBuilding c:
                return Plus(c.UpgradeJobs(next));
            case DUNEnums.BuildingProperty.Profit when _building is DUNCommercialBuilding c:
                return Plus(CashOf(c.UpgradeProfit(next)));
            case DUNEnums.BuildingProperty.ProfitXp when _building is DUNCommercialBuilding c:
                // XP is rounded where cash is truncated, with halves going to the even number: 1.5
                // gives "+2", but 0.5 gives 0 and so no bonus.
                int xp = (int)Math.Round((float)XpOf(c.UpgradeProfit(next)), MidpointRounding.ToEven);
                return xp >= 1 ? "+" + Integer(xp) : string.Empty;
            // Only community buildings show a happiness gain; for other types this property
            // reaches the default and stays blank.
            case DUNEnums.BuildingProperty.Happiness when _building is DUNCommunityBuilding community:
                return Plus(community.UpgradeHappiness(next));
            case DUNEnums.BuildingProperty.ConstructionXp:
                Log.Warning("Construction XP is only shown in the shop menu");
                return string.Empty;
            default:
                return string.Empty;
        }
    }

    public string GetBoost(DUNEnums.BuildingProperty property)
    {
        if (property == DUNEnums.BuildingProperty.ConstructionXp)
            Log.Warning("Construction XP is only shown in the shop menu");
        return string.Empty;
    }
}
