using System.Globalization;
using System.Numerics;
using Stage;
using Stage.Widgets;
using VARNE.Scheduling;
using VARNEEngine;

namespace DUN;

/// <summary>
/// One row of the bulldozer queue (a building waiting for or under demolition, with a cancel button) or
/// of the crane queue (a running construction or upgrade): the building's pictures, its name and a live
/// countdown, updated every second while the row is shown.
/// </summary>
public sealed class BuildDemolishItem : Component
{
    const float UpdateInterval = 1f;
    const int RowHeightOverPicture = 50;

    bool _demolishCancelled;
    Building? _building;
    IBulldozerQueueView? _queueView;
    DUNBuilderManager.BuildInfo? _info;
    float _untilUpdate = UpdateInterval;

    public Widget? mainWidget { get; set; }

    public EngineSpriteWidget? frontSprite { get; set; }

    public EngineSpriteWidget? backSprite { get; set; }

    public Label? title { get; set; }

    public Label? timeleft { get; set; }

    public SpriteWidget? cancelButton { get; set; }

    /// <summary>The building of a bulldozer row; null on a crane row.</summary>
    public Building? Building => _building;

    /// <summary>The build record of a crane row; null on a bulldozer row.</summary>
    public DUNBuilderManager.BuildInfo? Info => _info;

    /// <summary>Makes this a bulldozer-queue row for a building.</summary>
    public void SetBuilding(Building b, Vector2 iconCanvas, int depth)
    {
        _building = b;
        _info = null;
        if (title != null)
            title.Text = b.LocalName;
        _demolishCancelled = false;
        FillViews(b, iconCanvas, depth);
    }

    /// <summary>Makes this a crane-queue row for a running build.</summary>
    public void SetInfo(DUNBuilderManager.BuildInfo info, Vector2 iconCanvas, int depth)
    {
        _building = null;
        _info = info;
        Building? b = info.template != null ? info.template.GetComponent<Building>() : null;
        if (title != null && b != null)
            title.Text = Localization.GetText(b.LocalizationKey);
        FillViews(b, iconCanvas, depth);
    }

    public void SetPopupView(IBulldozerQueueView v) => _queueView = v;

    /// <summary>The cancel button: the building leaves the queue and the row counts nothing until the popup removes it.</summary>
    public void OnCancelClicked()
    {
        _demolishCancelled = true;
        _queueView?.RemoveQueuedBuilding(_building);
    }

    /// <summary>Seconds until the row's work is done.</summary>
    public double FinishTime()
    {
        if (_building == null || _demolishCancelled)
        {
            if (_info == null)
                return 0;
            double now = Timing.time;
            return _info.IsFinished(now) ? 0 : _info.finishTime - now;
        }
        switch (_building.state)
        {
            case DUNEnums.BuildingState.Demolishing:
                return _building.DemolishTimeLeft;
            case DUNEnums.BuildingState.WaitingForDemolishing:
                return IsometricIsland.Current?.destroyer is { } destroyer ? destroyer.GetTimeTillDestroyed(_building) : 0;
            case DUNEnums.BuildingState.Constructing:
                return _building.ConstructionTimeLeft;
            default:
                return _building is DUNBuilding upgradable ? upgradable.UpgradeTimeLeft : 0;
        }
    }

    /// <summary>Shows the time left, whole seconds; nothing once it is done.</summary>
    public void UpdateTimeleft()
    {
        if (timeleft == null)
            return;
        double t = FinishTime();
        timeleft.Text = t < 0.000001 ? string.Empty : Formatter.FormatTimeLeft((long)t);
    }

    void FillViews(Building? b, Vector2 iconCanvas, int depth)
    {
        if (b == null)
            return;
        // The name begins with the finish time, offset to a fixed number of digits, so rows sorted by name sort by finish time.
        string finish = (FinishTime() + 10000000).ToString("F3", CultureInfo.InvariantCulture);
        SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "{2}:{0}:{1}", nameof(BuildDemolishItem), b.SceneObject.Name, finish);
        if (frontSprite != null && backSprite != null)
        {
            int h = SpriteAligner.SetupBuildingSprites(b, iconCanvas, frontSprite, backSprite);
            if (h > 0 && mainWidget != null)
                mainWidget.Height = h + RowHeightOverPicture;
        }
        UpdateTimeleft();
        if (mainWidget != null)
            mainWidget.Depth = depth;
        if (backSprite != null)
            backSprite.Depth = depth + 1;
        if (frontSprite != null)
            frontSprite.Depth = depth + 2;
        if (title != null)
            title.Depth = depth + 3;
        if (timeleft != null)
            timeleft.Depth = depth + 3;
        if (cancelButton != null)
        {
            cancelButton.Depth = depth + 4;
            cancelButton.SceneObject.SetActive(_info == null);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => _untilUpdate = UpdateInterval;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        _untilUpdate -= Time.DeltaTime;
        if (_untilUpdate > 0f)
            return;
        _untilUpdate += UpdateInterval;
        UpdateTimeleft();
    }
}
