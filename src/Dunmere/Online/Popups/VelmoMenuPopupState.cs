using System.Globalization;
using DUN;
using Stage;

/// <summary>
/// The account menu: the friend code, and the ways to the player-name account, the friend and gift
/// codes, other games, the newsletter and the FAQ. Without a friend code yet it waits for the next pull
/// (subscribed once, however often it is opened) rather than forcing one.
/// </summary>
public class VelmoMenuPopupState : PopupBaseState
{
    bool _pullHandlerRegistered;

    /// <summary>The FAQ page; the setting unless the scene sets another.</summary>
    public string FaqUrl { get; set; } = OnlineSettings.Get(OnlineSettings.FaqUrlKey);

    public bool PullHandlerRegistered => _pullHandlerRegistered;

    public VelmoMenuPopupView? MenuView => View as VelmoMenuPopupView;

    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        base.Enter(oldState);
        DUNVelmoServices? velmo = DUNVelmoServices.InstanceIfAvailable;
        MenuView?.SetHint(velmo != null && velmo.IsLogedInAndLinked() ? velmo.GetPlayerName() : null);
        DUNWebService? service = DUNWebService.InstanceIfAvailable;
        if (service == null)
            return;
        MenuView?.SetFriendcode(service.UserKey);
        if (service.UserKey.Length == 0 && !_pullHandlerRegistered)
        {
            service.PullRequestCompleted += OnPullRequestCompleted;
            service.PullFailed += OnPullFailed;
            _pullHandlerRegistered = true;
        }
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        base.Leave(newState);
        // Still open under a popup stacked on it: it keeps waiting for the code.
        if (PreviousState != null)
            return;
        if (_pullHandlerRegistered && DUNWebService.InstanceIfAvailable is { } service)
        {
            service.PullRequestCompleted -= OnPullRequestCompleted;
            service.PullFailed -= OnPullFailed;
            _pullHandlerRegistered = false;
        }
    }

    void OnPullFailed() => MenuView?.SetFriendcode(DUNWebService.InstanceIfAvailable?.UserKey);

    void OnPullRequestCompleted()
    {
        DUNWebService? service = DUNWebService.InstanceIfAvailable;
        if (service != null && service.UserKey.Length > 0)
            MenuView?.SetFriendcode(service.UserKey);
        if (!_pullHandlerRegistered)
        {
            Log.Error("Pull request handler called, but not registered.");
            return;
        }
        if (service != null)
        {
            service.PullRequestCompleted -= OnPullRequestCompleted;
            service.PullFailed -= OnPullFailed;
        }
        _pullHandlerRegistered = false;
    }

    /// <summary>The player's account: who is logged in with a logout, or the login popup.</summary>
    public void OpenYouPopup()
    {
        DUNVelmoServices? velmo = DUNVelmoServices.InstanceIfAvailable;
        PopupManager? popups = PopupManager.InstanceIfAvailable;
        if (velmo == null || popups == null)
            return;
        if (velmo.IsLogedInAndLinked())
        {
            // Plain, not bold: the generic popup's body label takes no markup (with it, the whole body would be bold).
            string body = string.Format(CultureInfo.CurrentCulture, "{0}: {1}", Localization.GetText("settings_velmo"), velmo.GetPlayerName());
            popups.RequestFirstGenericPopup("VelmoraIcon", Localization.GetText("VMP_MENU_YOU"), body, Localization.GetText("back"),
                Localization.GetText("settings_logout"), () => PopupManager.InstanceIfAvailable?.RequestFirstPopup<VelmoMenuPopupState>(),
                velmo.LogoutVelmoPlayer, null, true);
        }
        else
        {
            popups.RequestFirstPopup<VMPLoginPopupState>();
        }
        ClosePopup();
    }

    public void OpenFriendsPopup() => ShowComingSoon("VMP_MENU_FRIENDS");

    public void OpenGiftsPopup()
    {
        PopupManager.InstanceIfAvailable?.RequestFirstPopup<SocialPopupState>();
        ClosePopup();
    }

    public void OpenMoreGamesPopup()
    {
        PopupManager.InstanceIfAvailable?.RequestFirstPopup<OtherGamesPopupState>();
        ClosePopup();
    }

    public void OpenNewsletterPopup()
    {
        PopupManager.InstanceIfAvailable?.RequestFirstPopup<AweberNewsletter.VMPNewsletterPopupState>();
        ClosePopup();
    }

    public void ShowFAQ() => OnlineLinks.Open(FaqUrl);

    static void ShowComingSoon(string titleKey) =>
        PopupManager.InstanceIfAvailable?.ShowOrUpdateGenericPopup("reward_speedups", Localization.GetText(titleKey), Localization.GetText("velmo.coming"),
            Localization.GetText("ok"), null, null, null, null, true);
}
