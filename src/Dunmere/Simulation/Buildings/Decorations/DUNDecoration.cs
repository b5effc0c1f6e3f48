/*
 * Keeps a decoration's panel down to its happiness points while it stands idle, and leaves
 * refreshes, speed-ups and longer texts to DUNBuilding while it is in another state or upgrading.
 */
using System.Globalization;

/// <summary>A decoration (parks, statues): bought for its happiness, built without a crane.</summary>
public class DUNDecoration : DUNBuilding
{
    bool Idle => state == DUNEnums.BuildingState.Normal && !IsUpgrading;

    public override List<DUNEnums.BuildingProperty> ShownProperties
    {
        get
        {
            List<DUNEnums.BuildingProperty> list = base.ShownProperties;
            list.Add(DUNEnums.BuildingProperty.Happiness);
            return list;
        }
    }

    public override bool InfoRequiresFrequentRefresh => !Idle && base.InfoRequiresFrequentRefresh;

    public override bool CanSpeedup => !Idle && base.CanSpeedup;

    public override string InfoText()
    {
        if (Idle)
            return string.Format(CultureInfo.InvariantCulture, Localization.GetText("happiness_points"), Happiness);
        // A preview quotes the configured base value below the base text, not the current
        // Happiness of the instance.
        if (state == DUNEnums.BuildingState.Preview)
            return base.InfoText() + "\n" + string.Format(CultureInfo.InvariantCulture, Localization.GetText("happiness_points"), baseHappinessValue);
        return base.InfoText();
    }
}
