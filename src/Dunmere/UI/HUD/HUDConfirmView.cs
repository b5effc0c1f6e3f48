using Stage.Widgets;

/// <summary>The placement confirm bar: OK, Cancel, an optional Flip button and an optional hint above them.</summary>
public class HUDConfirmView : GUIView
{
    public Label? HintLabel { get; set; }

    public Button? OkButton { get; set; }

    public Button? CancelButton { get; set; }

    public Button? FlipButton { get; set; }

    public HUDConfirmState? ConfirmState => State as HUDConfirmState;

    public void SetFlipButtonVisible(bool visible) => UITools.SetActive(FlipButton?.SceneObject, visible);

    public void HideHint() => UITools.SetActive(HintObject, false);

    public void SetHintText(string text)
    {
        UITools.SetActive(HintObject, true);
        if (HintLabel != null)
            HintLabel.Text = text;
    }

    /// <summary>What is shown with the hint (its backing); the label's own object when unset.</summary>
    public Stage.SceneObject? HintBacking { get; set; }

    Stage.SceneObject? HintObject => HintBacking ?? HintLabel?.SceneObject;

    public void OnOKButtonClicked() => ConfirmState?.OKClicked();

    public void OnCancelButtonClicked() => ConfirmState?.CancelClicked();

    public void OnFlipButtonClicked() => ConfirmState?.FlipClicked();
}
