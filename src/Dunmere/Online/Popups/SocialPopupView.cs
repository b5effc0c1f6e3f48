using Stage.Widgets;

/// <summary>The friend-code popup's view: the code, the redeem field and button, and the two social buttons.</summary>
public class SocialPopupView : AccountPopupView
{
    public TextInput? RedeemInputbox { get; set; }

    public Label? FriendcodeLabel { get; set; }

    public Button? RedeemButton { get; set; }

    SocialPopupState? Social => State as SocialPopupState;

    public void SetFriendCode(string? code)
    {
        if (FriendcodeLabel != null)
            PopupKit.SetText(FriendcodeLabel, Localization.GetText("social_your_friendcode") + " " + code);
    }

    /// <summary>Enables or disables the redeem field and button together.</summary>
    public void SetRedeemEnabled(bool enabled)
    {
        if (RedeemInputbox != null)
            RedeemInputbox.Enabled = enabled;
        if (RedeemButton != null)
            RedeemButton.IsEnabled = enabled;
    }

    public void OnRedeemClicked() => Social?.RedeemCode(RedeemInputbox?.Value);

    public void OnFacebookClicked() => Social?.OpenFacebook();

    public void OnTwitterClicked() => Social?.OpenTwitter();
}
