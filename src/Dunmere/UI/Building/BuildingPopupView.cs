using System.Numerics;
using DUN;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The building popup's window: the building's pictures with its size, the name and subtitle, one row
/// per property with its bonus, the text of its notes, and the buy or upgrade button with its price and
/// time beside the button that also finishes the construction at once.
/// </summary>
public class BuildingPopupView : PopupBaseView
{
    public Label? titleLabel;
    public Label? subtitleLabel;
    public Label? infoTextLabel;
    public Button? upgradeButton;
    public SceneObject? upgradeButtonAnchor;
    public SpriteWidget? upgradeCostCurrencySprite;
    public Label? upgradeCostLabel;
    public Label? timeCostLabel;
    public SceneObject? instantButtonAnchor;
    public SpriteWidget? instantCurrencySprite;
    public Label? instantCostLabel;
    public SpriteWidget? instantGoldSprite;
    public Label? instantGoldLabel;
    public Label? instantLabel;
    public EngineSpriteWidget? buildingSprite;
    public EngineSpriteWidget? buildingBackSprite;
    public Label? buildingSizeLabel;

    /// <summary>The property rows, by property: the row's object, its value and its bonus.</summary>
    public readonly Dictionary<DUNEnums.BuildingProperty, (SceneObject Row, Label Value, Label Bonus)> rows = [];

    /// <summary>Where the two buttons stand apart from the middle, as a share of the window's width, when both show.</summary>
    public const float ButtonOffset = 0.225f;

    /// <summary>Where the first shown row stands, and how far apart the rows stand.</summary>
    public float rowTop;
    public float rowStep = 44f;

    public int _iconWidth = 260;
    public int _iconHeight = 220;
    public float _windowWidth = 900;

    /// <summary>The upgrade button's offset as a share of the window's width: 0 alone, beside the instant button otherwise.</summary>
    public float UpgradeOffset { get; private set; }

    BuildingPopupState? Popup => State as BuildingPopupState;

    /// <summary>Fills the window for what the state shows.</summary>
    public void UpdateInfo(BuildingPopupState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Building is not { } building || state.Shown is not { } shown)
            return;
        if (titleLabel != null)
            PopupKit.SetText(titleLabel, BuildingPopupState.TitleOf(building));
        if (subtitleLabel != null)
        {
            subtitleLabel.SceneObject.SetActive(shown.Subtitle != null);
            subtitleLabel.Text = shown.Subtitle?.TrimEnd('\n') ?? string.Empty;
        }
        buildingSizeLabel?.SceneObject.SetActive(shown.ShowSize);
        if (buildingSizeLabel != null)
            buildingSizeLabel.Text = shown.SizeText;
        if (shown.ShowUpgradeButton)
            SetUpgradeCosts(shown.Cost, shown.Seconds, shown.InstantCost);
        else
            HideButtons();
        foreach ((SceneObject row, _, _) in rows.Values)
            row.SetActive(false);
        infoTextLabel?.SceneObject.SetActive(false);
        SetBuildingSprites(building);
        SetBuildingProperties(state.FillProperties());
    }

    void HideButtons()
    {
        upgradeButtonAnchor?.SetActive(false);
        instantButtonAnchor?.SetActive(false);
    }

    /// <summary>The currency text of an amount: its gold when it holds gold, else its cash.</summary>
    public static string CurrencyText(Currencies cost)
    {
        ArgumentNullException.ThrowIfNull(cost);
        bool gold = cost.ContainsPositive(DUNGameState.GoldCurrency);
        return Formatter.Instance.GameCurrency(cost.GetValue(gold ? DUNGameState.GoldCurrency : DUNGameState.CashCurrency));
    }

    public void SetUpgradeCosts(Currencies cost, int seconds, Currencies? instantCost)
    {
        ArgumentNullException.ThrowIfNull(cost);
        upgradeButtonAnchor?.SetActive(true);
        if (instantCost == null)
        {
            instantButtonAnchor?.SetActive(false);
            UpgradeOffset = 0f;
        }
        else
        {
            instantButtonAnchor?.SetActive(true);
            Place(instantButtonAnchor, -ButtonOffset);
            ShowInstantCost(instantCost);
            UpgradeOffset = ButtonOffset;
        }
        Place(upgradeButtonAnchor, UpgradeOffset);
        instantLabel?.SceneObject.SetActive(seconds > 0);
        if (timeCostLabel != null)
            PopupKit.SetText(timeCostLabel, Formatter.FormatTimeLeft((long)Math.Max(seconds, 0)));
        if (upgradeCostLabel != null)
            PopupKit.SetText(upgradeCostLabel, CurrencyText(cost));
        if (upgradeCostCurrencySprite != null)
            upgradeCostCurrencySprite.SpriteName = cost.ContainsPositive(DUNGameState.GoldCurrency) ? "gold_small" : "cash_small";
    }

    /// <summary>
    /// The instant button's price: gold alone in the middle, or the cash price and then, after a plus, the
    /// gold of the speed-up, each with its own icon.
    /// </summary>
    void ShowInstantCost(Currencies instantCost)
    {
        decimal cash = instantCost.GetValue(DUNGameState.CashCurrency), gold = instantCost.GetValue(DUNGameState.GoldCurrency);
        bool both = cash > 0m && gold > 0m;
        instantGoldSprite?.SceneObject.SetActive(both);
        instantGoldLabel?.SceneObject.SetActive(both);
        if (instantCurrencySprite != null)
        {
            instantCurrencySprite.SpriteName = both || gold <= 0m ? "cash_small" : "gold_small";
            MoveX(instantCurrencySprite, both ? -110f : -70f);
        }
        if (instantCostLabel != null)
        {
            MoveX(instantCostLabel, both ? -36f : 20f);
            instantCostLabel.SetSize(both ? 92 : 150, (int)instantCostLabel.Height);
            PopupKit.SetText(instantCostLabel, both ? Formatter.Instance.GameCurrency(cash) + " +" : CurrencyText(instantCost));
        }
        if (both && instantGoldLabel != null)
            PopupKit.SetText(instantGoldLabel, Formatter.Instance.GameCurrency(gold));
    }

    static void MoveX(Component widget, float x) =>
        widget.Transform.LocalPosition = widget.Transform.LocalPosition with { X = x };

    void Place(SceneObject? anchor, float share)
    {
        if (anchor != null)
            anchor.Transform.LocalPosition = anchor.Transform.LocalPosition with { X = share * _windowWidth };
    }

    public void SetBuildingSprites(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (buildingSprite == null || buildingBackSprite == null)
            return;
        SpriteAligner.SetupBuildingSprites(building, new Vector2(_iconWidth, _iconHeight), buildingSprite, buildingBackSprite);
    }

    /// <summary>Shows each row's value and bonus; the text row goes to the notes under the rows.</summary>
    public void SetBuildingProperties(IEnumerable<(DUNEnums.BuildingProperty Property, string Value, string Bonus)> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        int shown = 0;
        foreach ((DUNEnums.BuildingProperty property, string value, string bonus) in properties)
        {
            if (property == DUNEnums.BuildingProperty.Text)
            {
                if (infoTextLabel != null)
                {
                    infoTextLabel.SceneObject.SetActive(value.Length > 0);
                    infoTextLabel.Text = value;
                }
                continue;
            }
            if (!rows.TryGetValue(property, out var row))
                continue;
            row.Row.SetActive(true);
            // The shown rows stand one under the other, whichever the building has.
            row.Row.Transform.LocalPosition = row.Row.Transform.LocalPosition with { Y = rowTop - (shown++ * rowStep) };
            PopupKit.SetText(row.Value, value);
            PopupKit.SetText(row.Bonus, bonus);
        }
    }

    public void OnUpgradeClicked()
    {
        if (Popup is { Closed: false } popup)
            popup.UpgradeBuilding(false);
    }

    public void OnInstantUpgradeClicked()
    {
        if (Popup is { Closed: false } popup)
            popup.UpgradeBuilding(true);
    }
}
