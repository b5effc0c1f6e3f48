using Stage;

/// <summary>
/// A shop's overlay: its building's work first, and, while the HUD's timer display is on, the time to
/// its next profit.
/// </summary>
public class CommercialOverlayController : BuildingOverlayController
{
    sealed class RunState
    {
        public bool showCommercialTimers;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>Whether shops show their profit cycle; whoever changes it updates every shop's overlay.</summary>
    public static ref bool showCommercialTimers => ref InScope.showCommercialTimers;

    DUNCommercialBuilding? Shop => building as DUNCommercialBuilding;

    public override bool InProgress =>
        (showCommercialTimers && Shop is { } shop && shop.ProfitTimeLeft > 0) || BuildingInProgress;

    public override double TimeLeft
    {
        get
        {
            if (BuildingInProgress)
                return BuildingTimeLeft;
            if (!showCommercialTimers)
                return 0;
            return Shop?.ProfitTimeLeft ?? 0;
        }
    }

    public override float Progress
    {
        get
        {
            if (BuildingInProgress)
                return BuildingProgress;
            if (!showCommercialTimers || Shop is not { } shop)
                return 0f;
            return ProgressOf(TimeLeft, shop.profitTime);
        }
    }

    public override float TweenDuration
    {
        get
        {
            if (BuildingInProgress)
                return base.TweenDuration;
            if (showCommercialTimers && Shop is { } shop)
                return shop.profitTime;
            Log.Error(string.Format("CommercialOverlayController.TweenDuration called on {0}, which is not applicable!", building != null ? building.SceneObject.Name : string.Empty));
            return 1f;
        }
    }
}
