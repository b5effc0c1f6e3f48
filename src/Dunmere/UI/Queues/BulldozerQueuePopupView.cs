/*
 * Shows the demolition queue and sells an instant finish for all of it at a flat price per
 * building. SetupView takes the list that BulldozerQueuePopupState sorted, SetupTimers prices it
 * and drops the buildings that are done, and BindView fills a row from its index.
 * OnSpeedupDemolishClicked goes through ConfirmSpeedup and, once paid, ends in the destroyer's
 * FinishAll. _demolishList and the recycler's rows must stay in step, so a removal from the list
 * is reported through OnItemRemoved with the same index.
 */
using DUN;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The bulldozer queue's view: one row per building waiting for or under demolition, each with a cancel
/// button, the total time left and the cash price of finishing them all.
/// </summary>
public class BulldozerQueuePopupView : QueuePopupView, IBulldozerQueueView
{
    /// <summary>Every building costs the cash price of this many seconds, however long its own demolition.</summary>
    public const int SecondsPerBuilding = 300;

    public Label? demolishSpeedupCostLabel;
    public Label? demolishSpeedupTextLabel;
    public Button? demolishSpeedupButton;
    public Label? demolishTimeleftLabel;
    public RecyclerView? demolishRecycleView;
    public SpriteWidget? demolishZzzzSprite;

    List<Building> _demolishList = [];

    /// <summary>The buildings shown, soonest gone first.</summary>
    public IReadOnlyList<Building> Entries => _demolishList;

    protected override Label? CostLabel => demolishSpeedupCostLabel;

    protected override RecyclerView? List => demolishRecycleView;

    BulldozerQueuePopupState? Queue => State as BulldozerQueuePopupState;

    public void SetupView(List<Building> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        // Keeps the caller's list itself, not a copy, so rows removed later leave that list too.
        // It must be sorted soonest first, which UpdateListData relies on.
        _demolishList = list;
        StartList(list.Count);
    }

    public override void SetupTimers()
    {
        SetupDemolishTimers(_demolishList);
        UpdateListData();
    }

    public void SetupDemolishTimers(List<Building> list)
    {
        Currencies price = DemolishSpeedupCost(list, out double total);
        SetupTimersImpl(total, price.GetValue(DUNGameState.CashCurrency), demolishTimeleftLabel, demolishSpeedupButton, demolishSpeedupCostLabel, demolishSpeedupTextLabel, demolishZzzzSprite);
    }

    public override void UpdateListData()
    {
        // Looking at the front is enough because the list is sorted: the first building with time
        // left ends the loop.
        while (_demolishList.Count > 0 && BuildingTimeleft(_demolishList[0]) <= 0)
        {
            _demolishList.RemoveAt(0);
            demolishRecycleView?.OnItemRemoved(0);
        }
    }

    public override void BindView(SceneObject row, int index)
    {
        if (_demolishList == null)
        {
            Log.Error("BulldozerQueueView doesn't have a _demolishList");
            return;
        }
        if (index < 0 || index >= _demolishList.Count)
        {
            Log.Error("Invalid index for bulldozer queue view: " + index);
            return;
        }
        if (row?.GetComponent<BuildDemolishItem>() is not { } item)
            return;
        item.SetBuilding(_demolishList[index], IconCanvas, RowDepth);
        item.SetPopupView(this);
    }

    /// <summary>The cash price of finishing the buildings with time left: the same five-minute price for each.</summary>
    public static Currencies DemolishSpeedupCost(IReadOnlyList<Building> list, out double totalSeconds)
    {
        ArgumentNullException.ThrowIfNull(list);
        totalSeconds = 0;
        int count = 0;
        foreach (Building b in list)
        {
            // Buildings that are done add neither time nor price: with 40, 0 and 900 seconds left,
            // the total is 940 and the price is twice that of 300 seconds.
            int t = BuildingTimeleft(b);
            if (t <= 0)
                continue;
            totalSeconds += t;
            count++;
        }
        return new Currencies(DUNGameState.CashCurrency, count * DUNBuilding.GetSpeedupCostCashForSeconds(SecondsPerBuilding));
    }

    protected override string PriceText(decimal price) => DUNUtilities.LocalizedString(new Currencies(DUNGameState.CashCurrency, price));

    public void OnSpeedupDemolishClicked()
    {
        if (Queue is not { Closed: false })
            return;
        // Looked up before the player is asked, so no confirmation opens when there is no
        // destroyer to do the work.
        Destroyer? destroyer = IsometricIsland.Current?.destroyer ?? SceneObject.FindObjectOfType<Destroyer>();
        if (destroyer == null)
        {
            Log.Error("Unable to Find Destroyer");
            return;
        }
        // A copy, because rows may finish or be cancelled while the confirmation is open. The
        // second argument to ConfirmSpeedup prices the same buildings again, leaving out those
        // done by then.
        List<Building> shown = [.. _demolishList];
        Currencies price = DemolishSpeedupCost(shown, out _);
        if (price.IsEmpty())
            return;
        ConfirmSpeedup(price, () => DemolishSpeedupCost(shown, out _), paid =>
        {
            DUNGameStats? stats = DUNGameStats.InstanceIfAvailable;
            stats?.AddSpeedupExecuted(0);
            stats?.AddCashSpent_BulldozerQueue((int)Math.Round((float)paid.GetValue(DUNGameState.CashCurrency), MidpointRounding.ToEven));
            // The destroyer may have gone since the button was clicked, so it is tested again.
            if (destroyer)
                destroyer.FinishAll();
        });
    }

    /// <summary>A row's cancel: the building stays, back to normal and off the island's demolition queue.</summary>
    public void RemoveQueuedBuilding(Building? building)
    {
        if (building == null)
            return;
        int index = _demolishList.IndexOf(building);
        if (index < 0)
            return;
        // Differs from the null check above: a building object that is already destroyed skips the
        // cancel calls, but its row still goes.
        if (building)
        {
            building.CancelDemolishment();
            IsometricIsland.Current?.destroyer?.CancelDestroyBuilding(building);
        }
        _demolishList.RemoveAt(index);
        demolishRecycleView?.OnItemRemoved(index);
    }

    /// <summary>
    /// Puts a new list in place instead of clearing the old one, which SetupView's caller may still
    /// hold.
    /// </summary>
    protected override void DropList() => _demolishList = [];
}
