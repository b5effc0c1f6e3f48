using System.Globalization;
using Stage.Widgets;

/// <summary>The account menu's view: the friend code and one button per entry.</summary>
public class VelmoMenuPopupView : AccountPopupView
{
    public Label? FriendcodeLabel { get; set; }

    public Label? HintLabel { get; set; }

    VelmoMenuPopupState? Menu => State as VelmoMenuPopupState;

    /// <summary>The code in the friend-code text, or the loading text while there is none.</summary>
    public void SetFriendcode(string? friendCode)
    {
        if (FriendcodeLabel == null)
            return;
        string code = string.IsNullOrEmpty(friendCode) ? Localization.GetText(WaitingText()) : friendCode;
        PopupKit.SetText(FriendcodeLabel, string.Format(CultureInfo.CurrentCulture, Localization.GetText("loading_screen.social_your_friendcode"), code));
    }

    /// <summary>The hint under the entries: why to take a player name, or, once logged in, the name the city stands under on the boards.</summary>
    public void SetHint(string? playerName)
    {
        if (HintLabel == null)
            return;
        if (string.IsNullOrEmpty(playerName))
            LocalizedText.Of(HintLabel).Set("VMP_MENU_HINT");
        else
            LocalizedText.Of(HintLabel).Set("VMP_MENU_HINT_LOGGED_IN", playerName);
    }

    public void OnYouClicked() => Menu?.OpenYouPopup();

    public void OnFriendsClicked() => Menu?.OpenFriendsPopup();

    public void OnGiftsClicked() => Menu?.OpenGiftsPopup();

    public void OnMoreGamesClicked() => Menu?.OpenMoreGamesPopup();

    public void OnNewsletterClicked() => Menu?.OpenNewsletterPopup();

    public void OnFAQClicked() => Menu?.ShowFAQ();

    /// <summary>The text shown for a friend code that has not come: loading, or no connection when the server cannot be reached.</summary>
    public static string WaitingText() => DUNWebService.InstanceIfAvailable?.IsUnreachable == true ? "no_internet_connection" : "social_loading";
}
