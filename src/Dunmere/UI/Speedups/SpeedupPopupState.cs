using System.Globalization;
using VARNEEngine;

/// <summary>
/// The speed-up of everything at once, behind the HUD's speed-up button: one gold price, computed on
/// entry, and every running construction, upgrade and demolition on the island finishes.
/// </summary>
public class SpeedupPopupState : PopupBaseState
{
    // The design's field names.
    Currencies cost = Currencies.Zero;
    DUNGameState? gameState;

    /// <summary>The price shown, computed when the popup opened.</summary>
    public Currencies Cost => cost;

    SpeedupPopupView? SpeedupView => View as SpeedupPopupView;

    /// <inheritdoc/>
    public override void Init()
    {
        base.Init();
        gameState = DUNGameState.InstanceIfAvailable;
    }

    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        bool fresh = !IsInState;
        base.Enter(oldState);
        if (!fresh)
            return;
        cost = TotalCost();
        if (cost.IsEmpty())
        {
            ClosePopup(null, true, false);
            return;
        }
        SpeedupView?.UpdateInfo(cost.GetValue(DUNGameState.GoldCurrency).ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>The price of everything running on the island now.</summary>
    protected virtual Currencies TotalCost() => global::Dunmere.GetTotalSpeedupCost();

    public void Confirm()
    {
        // The game state of the scene now: one made after this popup initialised (a new game) counts.
        DUNGameState? state = DUNGameState.InstanceIfAvailable ?? gameState;
        if (state == null)
            return;
        state.SpendCurrencies(cost, true, (success, spent) =>
        {
            if (!success)
                return;
            DUN.Analytics.SpendVirtualCurrency(DUNGameState.GoldCurrency, "speedup", (long)Math.Round(spent.GetValue(DUNGameState.GoldCurrency), MidpointRounding.ToEven));
            global::Dunmere.SpeedupAllBuildings();
            Fsm?.GetState<HUDState>()?.HideSpeedupButton();
            ClosePopup();
        });
    }

    public void Cancel() => ClosePopup();
}
