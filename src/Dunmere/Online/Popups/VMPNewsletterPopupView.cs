using Stage.Widgets;

namespace AweberNewsletter;

/// <summary>The newsletter popup's view: name and address fields, emptied at each opening, and the submit button.</summary>
public class VMPNewsletterPopupView : AccountPopupView
{
    public TextInput? NameInputbox { get; set; }

    public TextInput? EmailInputbox { get; set; }

    public Button? SubmitButton { get; set; }

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        if (NameInputbox != null)
            NameInputbox.Value = string.Empty;
        if (EmailInputbox != null)
            EmailInputbox.Value = string.Empty;
    }

    /// <summary>The busy display: the submit button works exactly when no sign-up runs.</summary>
    public void SetData(bool busy)
    {
        if (SubmitButton != null)
            SubmitButton.IsEnabled = !busy;
    }

    public void OnSubmitClicked() => (State as VMPNewsletterPopupState)?.Submit(NameInputbox?.Value, EmailInputbox?.Value);
}
