using System.Globalization;
using System.Numerics;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// What the crane and the bulldozer queue popups share: the list of rows, the total time left, the one
/// button that finishes everything with its price, the picture shown when nothing waits, the
/// per-second refresh and the unlimited frame rate while open.
/// </summary>
public abstract class QueuePopupView : PopupBaseView
{
    /// <summary>The refresh's method name, as the engine's repeating call knows it.</summary>
    public const string TimersMethod = nameof(SetupTimers);

    /// <summary>The box each row's building picture is fitted into.</summary>
    public static readonly Vector2 IconCanvas = new(150, 84);

    /// <summary>The label whose depth the rows take as their base depth.</summary>
    protected abstract Label? CostLabel { get; }

    protected abstract RecyclerView? List { get; }

    /// <summary>The row callback of the recycling list.</summary>
    public abstract void BindView(SceneObject row, int index);

    /// <summary>Refreshes the total, the price and the list once a second.</summary>
    public abstract void SetupTimers();

    public abstract void UpdateListData();

    protected int RowDepth => CostLabel?.Depth ?? 0;

    /// <summary>Starts the list for <paramref name="count"/> entries and the per-second refresh.</summary>
    protected void StartList(int count)
    {
        List?.Initialize(count, BindView);
        // A short list is not moved by the list itself: it starts at the top of the view.
        List?.scrollView?.ResetPosition();
        SetupTimers();
        CancelInvoke(TimersMethod);
        InvokeRepeating(TimersMethod, 1f, 1f);
    }

    /// <summary>Shows the total time, the price and the button, or the empty look when nothing is left.</summary>
    public void SetupTimersImpl(double total, decimal price, Label? timeLabel, Button? button, Label? costLabel, Label? textLabel, SpriteWidget? emptySprite)
    {
        Formatter formatter = Formatter.Instance;
        bool any = total > 0;
        if (timeLabel != null)
            PopupKit.SetText(timeLabel, any ? Formatter.FormatTimeLeft(total) : string.Empty);
        if (button != null)
            button.IsEnabled = any;
        if (costLabel != null)
            PopupKit.SetText(costLabel, formatter.GameCurrency(any ? price : 0m));
        if (textLabel != null)
            PopupKit.SetText(textLabel, any ? string.Format(CultureInfo.CurrentCulture, Localization.GetText("speedup_for"), PriceText(price)) : string.Empty);
        UITools.SetActive(emptySprite?.SceneObject, !any);
    }

    protected abstract string PriceText(decimal price);

    /// <summary>
    /// Asks for the confirmation first and closes the queue: the confirmation opens once the HUD is current.
    /// Its green button pays what <paramref name="priceNow"/> gives at that moment, so work that finished
    /// meanwhile is not paid for.
    /// </summary>
    public void ConfirmSpeedup(Currencies price, Func<Currencies> priceNow, Action<Currencies> success)
    {
        ArgumentNullException.ThrowIfNull(price);
        string body = string.Format(CultureInfo.CurrentCulture, Localization.GetText("speedup_for"), DUNUtilities.LocalizedString(price));
        void Pay()
        {
            Currencies due = priceNow();
            if (due.IsEmpty())
            {
                Log.Info("Everything in the queue finished before the speed-up was paid; nothing is paid.");
                return;
            }
            DUNGameState.InstanceIfAvailable?.SpendCurrencies(due, false, (paid, _) =>
            {
                if (paid)
                    success(due);
            });
        }
        // Titled, so the confirmation reads as the speed-up it asks about rather than as a bare price.
        PopupManager.InstanceIfAvailable?.RequestFirstGenericPopup("button_timewarp", Localization.GetText("speedup"), body, Localization.GetText("ok"), Localization.GetText("not_now"),
            Pay, null, null, true);
        PopupState?.ClosePopup(null, true, false);
    }

    /// <summary>
    /// Seconds until a building's work is done, whole seconds: -1 for a building that is gone or has no
    /// work running.
    /// </summary>
    public static int BuildingTimeleft(Building? building)
    {
        if (building == null || !building || building.tile == null || !building.tile || building.tile.CurrentStatus == DUNEnums.Status.Destroyed)
            return -1;
        double t = Math.Max(building.ConstructionTimeLeft, building.DemolishTimeLeft);
        if (building is DUNBuilding game)
        {
            if (game.state == DUNEnums.BuildingState.Normal && !game.IsUpgrading)
                return -1;
            t = Math.Max(t, game.UpgradeTimeLeft);
        }
        else if (building.state == DUNEnums.BuildingState.Normal)
        {
            return -1;
        }
        return (int)t;
    }

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        // The list clips in a panel of its own, which must stay above the popup's raised panel.
        if (List?.clippingPanel is { } panel)
            panel.Depth = PanelDepth + 1;
        FPSLimiter.InstanceIfAvailable?.PushUnlimitedFPSRequest(this);
    }

    /// <inheritdoc/>
    public override void Close()
    {
        FPSLimiter.InstanceIfAvailable?.PopUnlimitedFPSRequest(this);
        CancelInvoke(TimersMethod);
        DropList();
        base.Close();
    }

    /// <summary>Replaces the list by a new empty one.</summary>
    protected abstract void DropList();
}
