using Stage;
using VARNEEngine;

/// <summary>
/// The overlay of a building's own work: construction, demolition (also while it waits in the
/// bulldozer's queue) and upgrades. A tap opens the context menu, or nothing but the click sound and
/// the menu's progress for work the game could speed up.
/// </summary>
public class BuildingOverlayController : OverlayController
{
    public Building? building;

    UpgradableBuilding? _upgradeLinked;
    Building? _constructionLinked;

    /// <summary>The work the building rule shows: construction, demolition or an upgrade.</summary>
    protected bool BuildingInProgress =>
        building != null
        && (building.state is DUNEnums.BuildingState.Constructing or DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing
            || building is UpgradableBuilding { IsUpgrading: true });

    protected double BuildingTimeLeft => building switch
    {
        null => 0,
        { state: DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing } => building.DemolishTimeLeft,
        { state: DUNEnums.BuildingState.Constructing } => building.ConstructionTimeLeft,
        UpgradableBuilding { IsUpgrading: true } u => u.UpgradeTimeLeft,
        _ => 0,
    };

    /// <summary>The whole duration of the building's work, or null when it does none.</summary>
    protected double? BuildingDuration => building switch
    {
        null => null,
        { state: DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing } => building.demolishTime,
        { state: DUNEnums.BuildingState.Constructing } => building.constructionTime,
        UpgradableBuilding { IsUpgrading: true } u => u.UpgradeTime,
        _ => null,
    };

    /// <summary>Share done of work of duration <paramref name="duration"/>; work of no length is complete.</summary>
    public static float ProgressOf(double timeLeft, double duration) =>
        duration > 0 ? Math.Clamp(1f - ((float)timeLeft / (float)duration), 0f, 1f) : 1f;

    protected float BuildingProgress => BuildingDuration is { } d ? ProgressOf(BuildingTimeLeft, d) : 0f;

    public override bool InProgress => BuildingInProgress;

    public override double TimeLeft => BuildingTimeLeft;

    public override float Progress => BuildingProgress;

    public override float TweenDuration
    {
        get
        {
            if (BuildingDuration is { } d)
                return (float)d;
            Log.Error(string.Format("BuildingOverlayController.TweenDuration called on {0}, which is not upgrading, constructing or demolishing!", building != null ? building.SceneObject.Name : string.Empty));
            return 1f;
        }
    }

    public override SceneObject? TrackingObject => building != null ? building.SceneObject : null;

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (VadoZeZadeZidudUvudeve.InstanceIfAvailable is { } menus && menus.HasUnemiMenu(this))
            menus.CloseUnemi();
    }

    /// <summary>The name, and the level for buildings with more than one; scenery shows no titles.</summary>
    public override void SetText(OverlayUI ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (building == null)
        {
            Log.Error("Tried to set BuildingOverlay text for null building");
            return;
        }
        if (building is DUNScenery)
        {
            ui.HideLabels();
            return;
        }
        if (building is not UpgradableBuilding upgradable || upgradable.maximumLevel <= 1)
        {
            ui.SetTitles(building.LocalName, string.Empty);
            return;
        }
        int level = upgradable.currentLevel;
        if (building is ActivatableBuilding { activatable: true, Activated: true })
            level--;
        ui.SetTitles(building.LocalName, string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0} {1}", Localization.GetText("level"), Formatter.Instance.Integer(level)));
    }

    /// <summary>Work the game could speed up: a game building's construction, demolition or upgrade.</summary>
    public bool IsUpspeedable() =>
        building is DUNBuilding and not DUNDecoration
        && (building.state is DUNEnums.BuildingState.Constructing or DUNEnums.BuildingState.Demolishing || building is UpgradableBuilding { IsUpgrading: true });

    public override void OpenUnemi()
    {
        DUNAudioManager.InstanceIfAvailable?.PlayAudioClip(DUNEnums.AudioClipType.Click);
        if (IsUpspeedable() && building is DUNBuilding busy && PopupManager.InstanceIfAvailable is { } popups)
        {
            popups.ShowBuildingSpeedupPopup(busy);
            return;
        }
        base.OpenUnemi();
        if (UnemiMenu?.arrows is { } arrows)
        {
            if (building is { movable: true, tile: { } tile })
                arrows.SetToSurround(tile.CurrentSize);
            else
                arrows.SetEnabled(false);
        }
    }

    public override void OpenMenu()
    {
        base.OpenMenu();
        Unlink();
        if (building is UpgradableBuilding upgradable)
        {
            upgradable.UpgradeCompletedEvent += OnBuildingChangeCompleted;
            upgradable.UpgradeStartedEvent += RefreshUnemi;
            _upgradeLinked = upgradable;
        }
        if (building != null)
        {
            building.ConstructionCompletedEvent += OnBuildingChangeCompleted;
            _constructionLinked = building;
        }
    }

    public override void Unlink()
    {
        if (_upgradeLinked != null)
        {
            _upgradeLinked.UpgradeCompletedEvent -= OnBuildingChangeCompleted;
            _upgradeLinked.UpgradeStartedEvent -= RefreshUnemi;
            _upgradeLinked = null;
        }
        if (_constructionLinked != null)
        {
            _constructionLinked.ConstructionCompletedEvent -= OnBuildingChangeCompleted;
            _constructionLinked = null;
        }
    }

    public void OnBuildingChangeCompleted(double time) => RefreshUnemi();
}
