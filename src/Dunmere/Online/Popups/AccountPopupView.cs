/// <summary>The view of an account or cloud popup: its frame's texts are shown in the current language at each opening.</summary>
public class AccountPopupView : PopupBaseView
{
    public AccountPopupFrame? Frame { get; set; }

    /// <inheritdoc/>
    public override void Open()
    {
        Frame?.Refresh();
        base.Open();
    }
}
