using System.Collections;
using System.Globalization;
using Stage;
using VARNEEngine;

/// <summary>
/// The building popup: one building with its picture, name, a subtitle, its property rows and, by what
/// it shows, the price and time of buying, upgrading or activating it with the buttons that do so. A
/// building picked in the shop is bought from its preview here.
/// </summary>
public partial class BuildingPopupState : PopupBaseState
{
    /// <summary>What the view shows above the rows: title, subtitle, costs and buttons, picture size.</summary>
    public sealed record Layout(string? Subtitle, bool ShowSize, string SizeText, bool ShowUpgradeButton, Currencies Cost, int Seconds, Currencies? InstantCost, DUNEnums.BonusFieldContent BonusField);

    public Sprite? needHappinessSprite;
    public Sprite? needHousingSprite;

    Building? _building;
    DUNBuilding? _dunBuilding;
    IEnumerator? _refresh;

    public Building? Building
    {
        get => _building;
        private set
        {
            _building = value;
            _dunBuilding = value as DUNBuilding;
        }
    }

    public DUNEnums.BuildingPopupContent Content { get; private set; }

    public DUNEnums.BonusFieldContent BonusField { get; private set; }

    /// <summary>What the popup shows now, set by <see cref="SetBuildingAndContent"/>.</summary>
    public Layout? Shown { get; private set; }

    public bool BuildingCanActivate => _dunBuilding != null && _dunBuilding.CanActivate;

    public bool BuildingIsUpgrading => _dunBuilding != null && _dunBuilding.IsUpgrading;

    public Currencies BuildingActivationCost => _dunBuilding?.activationCost ?? new Currencies();

    public BuildingPopupView? BuildingView => View as BuildingPopupView;

    /// <summary>Fills the popup for the building and what to show of it; the one way in.</summary>
    public void SetBuildingAndContent(Building building, DUNEnums.BuildingPopupContent content)
    {
        ArgumentNullException.ThrowIfNull(building);
        Building = building;
        Content = content;
        Shown = LayoutFor(building, content);
        BonusField = Shown.BonusField;
        BuildingView?.UpdateInfo(this);
        StopRefresh();
        if (IsInState)
        {
            _refresh = UpdateBuildingInfoRoutine();
            StartRoutine(_refresh);
        }
    }

    /// <summary>The popup's content for a building and a content kind.</summary>
    public static Layout LayoutFor(Building building, DUNEnums.BuildingPopupContent content)
    {
        ArgumentNullException.ThrowIfNull(building);
        var dun = building as DUNBuilding;
        switch (content)
        {
            case DUNEnums.BuildingPopupContent.Upgrade:
                {
                    var up = building as UpgradableBuilding;
                    int level = (up?.currentLevel ?? 0) - ((building as ActivatableBuilding)?.activatable == true ? 1 : 0) + 1;
                    string subtitle = string.Format(CultureInfo.CurrentCulture, "{0} ({1} {2})", Localization.GetText("building_upgrade"), Localization.GetText("level"), level);
                    return new Layout(subtitle, false, string.Empty, true, up?.UpgradeCost ?? new Currencies(), up?.UpgradeTime ?? 0, null, DUNEnums.BonusFieldContent.DeltaWithNextLevel);
                }
            case DUNEnums.BuildingPopupContent.Activate:
                {
                    var act = building as ActivatableBuilding;
                    return new Layout(Localization.GetText("building_activate"), false, string.Empty, true, act?.UpgradeCost ?? new Currencies(), act?.activationTime ?? 0, null, DUNEnums.BonusFieldContent.Empty);
                }
            case DUNEnums.BuildingPopupContent.Preview:
                {
                    GridTile? tile = building.GetComponent<GridTile>();
                    string size = string.Format(CultureInfo.CurrentCulture, "{0} x {1}", tile?.gridSizeU ?? 1, tile?.gridSizeV ?? 1);
                    Currencies? instant = dun != null ? DUNBuilding.GetImmediateConstructionCost(dun.Template) : null;
                    return new Layout(PreviewSubtitle(tile?.requiredGridType ?? 0), true, size, true, building.PurchasePrice, building.constructionTime, instant, DUNEnums.BonusFieldContent.Empty);
                }
            default:
                return new Layout(dun != null && !dun.Activated ? Localization.GetText("building_activate") : null, false, string.Empty, false, new Currencies(), 0, null, DUNEnums.BonusFieldContent.Empty);
        }
    }

    /// <summary>The preview's line on the ground the building needs; none for any land.</summary>
    public static string? PreviewSubtitle(int elementType)
    {
        if (elementType == (int)DUNEnums.ElementType.AnyTypeOfLand)
            return null;
        string name = Enum.IsDefined(typeof(DUNEnums.ElementType), elementType)
            ? ((DUNEnums.ElementType)elementType).ToString().ToLowerInvariant()
            : elementType.ToString(CultureInfo.InvariantCulture);
        name = name.Replace("driedswamp", "swamp", StringComparison.Ordinal);
        string surface = "[b]" + Localization.GetText("surfacetype_" + name) + "[/b]";
        return "[i]" + string.Format(CultureInfo.CurrentCulture, Localization.GetText("must_be_built_on"), surface) + "[/i]\n";
    }

    /// <summary>
    /// The title: the building's name, left empty when its text reference has no translation (the lookup
    /// gives the key back), so no raw key is ever shown.
    /// </summary>
    public static string TitleOf(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        string key = building.LocalizationKey;
        string text = Localization.GetText(key);
        return text == key ? string.Empty : text;
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        base.Leave(newState);
        StopRefresh();
    }

    void StopRefresh()
    {
        if (_refresh != null)
            StopRoutine(_refresh);
        _refresh = null;
    }

    IEnumerator UpdateBuildingInfoRoutine()
    {
        if (_building == null)
            yield break;
        BuildingView?.SetBuildingSprites(_building);
        while (_building != null && Fsm != null && ReferenceEquals(Fsm.CurrentState, this))
        {
            BuildingView?.SetBuildingProperties(FillProperties());
            yield return new WaitForSeconds(_building.InfoRequiresFrequentRefresh ? 1f : 60f);
        }
    }
}
