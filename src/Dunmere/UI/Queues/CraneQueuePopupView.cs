using DUN;
using Stage;
using Stage.Widgets;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// The crane queue's view: one row per running construction or upgrade, earliest finish first, the
/// total time left, the gold price of finishing them all, and the way to the shop's crane tab.
/// </summary>
public class CraneQueuePopupView : QueuePopupView
{
    public Label? buildSpeedupTextLabel;
    public Label? buildSpeedupCostLabel;
    public Button? buildSpeedupButton;
    public Label? buildTimeleftLabel;
    public RecyclerView? buildRecycleView;
    public SpriteWidget? buildZzzzSprite;

    List<DUNBuilderManager.BuildInfo> _buildList = [];

    /// <summary>The entries shown, first to finish first.</summary>
    public IReadOnlyList<DUNBuilderManager.BuildInfo> Entries => _buildList;

    protected override Label? CostLabel => buildSpeedupCostLabel;

    protected override RecyclerView? List => buildRecycleView;

    CraneQueuePopupState? Queue => State as CraneQueuePopupState;

    public void SetupView(List<DUNBuilderManager.BuildInfo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _buildList = list;
        StartList(list.Count);
    }

    public override void SetupTimers()
    {
        SetupBuildTimers(_buildList);
        UpdateListData();
    }

    public void SetupBuildTimers(List<DUNBuilderManager.BuildInfo> list)
    {
        Currencies price = BuildSpeedupCost(StillRunning(list), out double total);
        SetupTimersImpl(total, price.GetValue(DUNGameState.GoldCurrency), buildTimeleftLabel, buildSpeedupButton, buildSpeedupCostLabel, buildSpeedupTextLabel, buildZzzzSprite);
    }

    public override void UpdateListData()
    {
        double now = Now;
        List<DUNBuilderManager.BuildInfo>? running = DUNBuilderManager.InstanceIfAvailable?.BuildList;
        while (_buildList.Count > 0 && (_buildList[0].IsFinished(now) || (running != null && !running.Contains(_buildList[0]))))
        {
            _buildList.RemoveAt(0);
            buildRecycleView?.OnItemRemoved(0);
        }
    }

    public override void BindView(SceneObject row, int index)
    {
        if (_buildList == null)
        {
            Log.Error("CraneQueueView doesn't have a _demolishList");
            return;
        }
        if (index < 0 || index >= _buildList.Count)
        {
            Log.Error("Invalid index for crane queue view: " + index);
            return;
        }
        row?.GetComponent<BuildDemolishItem>()?.SetInfo(_buildList[index], IconCanvas, RowDepth);
    }

    /// <summary>
    /// The gold price of finishing the unfinished entries: each one's price for its whole seconds left, a
    /// quarter off the sum for two or more (at least 1), but never below the dearest single one.
    /// </summary>
    public static Currencies BuildSpeedupCost(IReadOnlyList<DUNBuilderManager.BuildInfo> list, out double totalSeconds)
    {
        ArgumentNullException.ThrowIfNull(list);
        totalSeconds = 0;
        double now = Now;
        decimal largest = 0, sum = 0;
        int count = 0;
        foreach (DUNBuilderManager.BuildInfo entry in list)
        {
            if (entry.IsFinished(now))
                continue;
            int seconds = (int)(entry.finishTime - now);
            decimal price = DUNBuilding.GetSpeedupCostGoldForSeconds(seconds);
            largest = Math.Max(largest, price);
            sum += price;
            totalSeconds += seconds;
            count++;
        }
        if (count == 0)
            return new Currencies(DUNGameState.GoldCurrency, 0m);
        decimal discounted = count >= 2 ? Math.Max(1m, Math.Round(0.75m * sum, MidpointRounding.ToEven)) : sum;
        return new Currencies(DUNGameState.GoldCurrency, Math.Max(largest, discounted));
    }

    /// <summary>
    /// The entries the crane manager still runs. A build sped up on its own (from its building) leaves the
    /// manager before its finish time, and must neither be paid for again nor counted in the total.
    /// </summary>
    public static List<DUNBuilderManager.BuildInfo> StillRunning(IReadOnlyList<DUNBuilderManager.BuildInfo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (DUNBuilderManager.InstanceIfAvailable is not { } cranes)
            return [.. list];
        List<DUNBuilderManager.BuildInfo> running = cranes.BuildList;
        return [.. list.Where(running.Contains)];
    }

    // Read without making a clock: a queue shown before any island woke has nothing running.
    static double Now => Timing.Instance?.GameTime ?? 0;

    protected override string PriceText(decimal price) => DUNUtilities.LocalizedString(new Currencies(DUNGameState.GoldCurrency, price));

    public void OnSpeedupBuildClicked()
    {
        if (Queue is not { Closed: false })
            return;
        List<DUNBuilderManager.BuildInfo> shown = StillRunning(_buildList);
        Currencies price = BuildSpeedupCost(shown, out _);
        if (price.IsEmpty())
            return;
        ConfirmSpeedup(price, () => BuildSpeedupCost(StillRunning(shown), out _), paid =>
        {
            DUNGameStats? stats = DUNGameStats.InstanceIfAvailable;
            stats?.AddSpeedupExecuted(0);
            stats?.AddGoldSpent_CraneQueue((int)Math.Round((float)paid.GetValue(DUNGameState.GoldCurrency), MidpointRounding.ToEven));
            DUNBuilderManager.InstanceIfAvailable?.SpeedupAll();
        });
    }

    public void OnExtraCraneClicked()
    {
        if (Queue is { Closed: false } state)
            state.OpenCraneShop();
    }

    protected override void DropList() => _buildList = [];
}
