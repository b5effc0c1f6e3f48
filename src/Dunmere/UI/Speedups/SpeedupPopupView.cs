using Stage.Widgets;

/// <summary>The all-buildings speed-up popup's view: the gold price and the confirm and cancel buttons.</summary>
public class SpeedupPopupView : PopupBaseView
{
#pragma warning disable CA1051, IDE1006 // scene setting under the design's name
    public Label? CostLabel;
#pragma warning restore CA1051, IDE1006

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
