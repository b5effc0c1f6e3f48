using Stage.Widgets;

/// <summary>The all-buildings speed-up popup's view: the gold price and the confirm and cancel buttons.</summary>
public class SpeedupPopupView : PopupBaseView
{
    public Label? CostLabel;

    SpeedupPopupState? Speedup => State as SpeedupPopupState;

    public void UpdateInfo(string cost)
    {
        if (CostLabel != null)
            PopupKit.SetText(CostLabel, cost);
    }

    public void OnConfirmClicked()
    {
        if (Speedup is { Closed: false } state)
            state.Confirm();
    }

    public void OnCancelClicked()
    {
        if (Speedup is { Closed: false } state)
            state.ClosePopup();
    }
}
