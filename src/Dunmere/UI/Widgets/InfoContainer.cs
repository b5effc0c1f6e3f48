using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>The property rows of the building popup, one per building property, and a free text; the popup re-lays <see cref="Container"/> after filling them.</summary>
public sealed class InfoContainer : Component
{
    public AdvancedContainer? Container { get; set; }

    public InfoLine? People { get; set; }

    public InfoLine? Employees { get; set; }

    public InfoLine? Profit { get; set; }

    public InfoLine? ProfitXp { get; set; }

    public InfoLine? TimeToProfit { get; set; }

    public InfoLine? Happiness { get; set; }

    public InfoLine? ConstructionXp { get; set; }

    public Label? Text { get; set; }

    /// <summary>The row of a property; none for the free text or an unknown value.</summary>
    public InfoLine? GetInfoLine(DUNEnums.BuildingProperty p) => p switch
    {
        DUNEnums.BuildingProperty.People => People,
        DUNEnums.BuildingProperty.Employees => Employees,
        DUNEnums.BuildingProperty.Profit => Profit,
        DUNEnums.BuildingProperty.ProfitXp => ProfitXp,
        DUNEnums.BuildingProperty.TimeUntilProfit => TimeToProfit,
        DUNEnums.BuildingProperty.Happiness => Happiness,
        DUNEnums.BuildingProperty.ConstructionXp => ConstructionXp,
        _ => null,
    };

    /// <summary>Hides every row and the free text.</summary>
    public void HideAllLines()
    {
        foreach (DUNEnums.BuildingProperty p in Enum.GetValues<DUNEnums.BuildingProperty>())
        {
            if (p == DUNEnums.BuildingProperty.Text)
            {
                if (Text != null)
                    Text.SceneObject.SetActive(false);
            }
            else
            {
                GetInfoLine(p)?.SetActive(false);
            }
        }
    }

    public void SetInfo(DUNEnums.BuildingProperty p, string value, string bonus)
    {
        InfoLine? line = GetInfoLine(p);
        line?.SetValue(value);
        line?.SetBonus(bonus);
    }

    /// <summary>Shows the free text.</summary>
    public void SetText(string value)
    {
        if (Text == null)
            return;
        Text.Text = value;
        Text.SceneObject.SetActive(true);
    }
}
