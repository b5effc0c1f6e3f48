using System.Numerics;
using DUN;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The building speed-up popup's view: the building's picture and name, what it is doing and how long
/// it still takes, and either the cash and gold buttons with their prices or the video button alone.
/// </summary>
public class BuildingSpeedupPopupView : PopupBaseView
{
    public Label? timeleftLabel;
    public Label? cashcostLabel;
    public Label? goldcostLabel;
    public Label? TitleLabel;
    public Label? BuildingNameLabel;
    public Label? ConstructionLabel;
    public Button? cashButton;
    public Button? goldButton;
    public Button? videoButton;
    public EngineSpriteWidget? buildingSprite;

    int _iconWidth;
    int _iconHeight;

    /// <summary>The box the building's picture is fitted into, taken from the picture widget when the view initialises.</summary>
    public Vector2 IconBox => new(_iconWidth, _iconHeight);

    BuildingSpeedupPopupState? Speedup => State as BuildingSpeedupPopupState;

    /// <inheritdoc/>
    public override void Init()
    {
        base.Init();
        if (buildingSprite != null)
        {
            _iconWidth = buildingSprite.Width;
            _iconHeight = buildingSprite.Height;
        }
    }

    public void UpdateInfo(DUNBuilding building, double secondsLeft, decimal cashCost, decimal goldCost, bool videoOnly)
    {
        ArgumentNullException.ThrowIfNull(building);
        Formatter formatter = Formatter.Instance;
        SetText(timeleftLabel, Formatter.FormatTimeLeft((long)Math.Round((float)secondsLeft, MidpointRounding.ToEven)));
        SetText(cashcostLabel, formatter.GameCurrency(cashCost));
        SetText(goldcostLabel, formatter.GameCurrency(goldCost));
        SetText(TitleLabel, Localization.GetText("speedup"));
        SetText(BuildingNameLabel, building.LocalName);
        if (WorkKey(building) is { } key)
            SetText(ConstructionLabel, Localization.GetText(key));
        UITools.SetActive(cashButton?.SceneObject, !videoOnly);
        UITools.SetActive(goldButton?.SceneObject, !videoOnly);
        UITools.SetActive(videoButton?.SceneObject, videoOnly);
    }

    /// <summary>The heading of the work shown: an upgrade, a construction or a demolition.</summary>
    public static string? WorkKey(DUNBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (building.IsUpgrading)
            return "speedup_upgrading";
        return building.state switch
        {
            DUNEnums.BuildingState.Constructing => "speedup_constructing",
            DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing => "speedup_demolishing",
            _ => null,
        };
    }

    public void SetBuildingSprites(DUNBuilding building)
    {
        if (buildingSprite != null && building != null)
            SpriteAligner.SetupBuildingSprites(building, IconBox, buildingSprite);
    }

    public void OnSpeedupCashClicked()
    {
        if (Speedup is { Closed: false } state)
            state.SpeedupCash();
    }

    public void OnSpeedupGoldClicked()
    {
        if (Speedup is { Closed: false } state)
            state.SpeedupGold();
    }

    public void OnSpeedupVideoClicked()
    {
        if (Speedup is { Closed: false } state)
            state.SpeedupVideo();
    }

    static void SetText(Label? label, string text)
    {
        if (label != null)
            PopupKit.SetText(label, text);
    }
}
