using System.Collections;
using Stage;
using VARNEEngine;

/// <summary>
/// The friend-code popup: shows the player's friend code (forcing a pull when there is none yet),
/// redeems friend and gift codes through the game web service and opens the social pages.
/// </summary>
public class SocialPopupState : PopupBaseState
{
    DUNWebService? _webService;
    bool _waitingForCode;
    WebRequest? _redeeming;

    public SocialPopupView? SocialView => View as SocialPopupView;

    /// <summary>True while a code is being redeemed.</summary>
    public bool IsRedeeming => _redeeming != null;

    /// <inheritdoc/>
    public override void Init()
    {
        base.Init();
        _webService = DUNWebService.InstanceIfAvailable;
    }

    DUNWebService? Service => _webService ? _webService : _webService = DUNWebService.InstanceIfAvailable;

    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        base.Enter(oldState);
        DUNWebService? service = Service;
        if (service != null && service.UserKey.Length > 0)
        {
            SocialView?.SetFriendCode(service.UserKey);
            return;
        }
        SocialView?.SetFriendCode(Localization.GetText(VelmoMenuPopupView.WaitingText()));
        if (service == null || _waitingForCode)
            return;
        service.PullRequestCompleted += OnPulled;
        service.PullFailed += OnPullFailed;
        _waitingForCode = true;
        service.ForcePullRequest();
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        base.Leave(newState);
        if (PreviousState == null)
            StopWaiting();
    }

    void OnPulled()
    {
        if (Service is not { } service || service.UserKey.Length == 0)
            return;
        SocialView?.SetFriendCode(service.UserKey);
        StopWaiting();
    }

    // The forced pull got no answer: the player is told there is no connection rather than left loading.
    void OnPullFailed() => SocialView?.SetFriendCode(Localization.GetText(VelmoMenuPopupView.WaitingText()));

    void StopWaiting()
    {
        if (_waitingForCode && Service is { } service)
        {
            service.PullRequestCompleted -= OnPulled;
            service.PullFailed -= OnPullFailed;
        }
        _waitingForCode = false;
    }

    /// <summary>Redeems a friend or gift code: a code of blanks sends nothing.</summary>
    public void RedeemCode(string? code)
    {
        DUNWebService? service = Service;
        if (service == null)
        {
            Log.Warning("Cannot redeem code: null web service");
            return;
        }
        string trimmed = (code ?? string.Empty).Trim();
        if (trimmed.Length == 0 || _redeeming != null)
            return;
        _redeeming = service.RedeemCode(trimmed);
        StartRoutine(Redeem(_redeeming));
    }

    IEnumerator Redeem(WebRequest request)
    {
        SocialView?.SetRedeemEnabled(false);
        try
        {
            yield return request.Send();
            if (request.Error != null)
            {
                Log.Error("Redeem code error: " + request.Error);
                CloseWithInfo("social_code_error");
                yield break;
            }
            string reply = request.Text;
            string? known = reply switch
            {
                "FRIENDCODE_ALREADY_USED" => "social_code_already_used_friendcode",
                "FRIENDCODE_LIMIT_REACHED" => "social_code_maximum_reached",
                "GIFTCODE_ALREADY_USED" => "social_code_already_used_giftcode",
                "GIFTCODE_EXPIRED" => "social_code_expired",
                "UNKNOWN_CODE" => "social_code_unknown",
                _ => null,
            };
            if (known != null)
            {
                CloseWithInfo(known);
                yield break;
            }
            // A crane count in the reply is the web service's business (its pull delivers cranes), not a reward.
            Currencies amount = DUNWebService.ParseCurrencies(reply, out _);
            if (amount.IsEmpty())
            {
                Log.Error("Result did not have currencies: '" + reply + "'");
                yield break;
            }
            DUNGameState.InstanceIfAvailable?.EarnCurrencies(amount);
            DUN.Analytics.LogEvent("giftcode_redeemed", null, sendToFirebase: true, sendToFennick: true);
            ClosePopup(() => ShowReward(amount));
        }
        finally
        {
            if (IsInState && ReferenceEquals(Fsm?.CurrentState, this) && !Closed)
                SocialView?.SetRedeemEnabled(true);
            request.Dispose();
            _redeeming = null;
        }
    }

    // The game's reward popup lands with the goals; until then the generic popup shows what was received.
    static void ShowReward(Currencies amount) =>
        PopupManager.InstanceIfAvailable?.RequestFirstGenericPopup("icon_gift", Localization.GetText("social_code_reward_title"),
            DUNUtilities.LocalizedString(amount), Localization.GetText("ok"), null, null, null, null, true);

    void CloseWithInfo(string key) => ClosePopup(() => PopupManager.InstanceIfAvailable?.ShowInfoPopup(null, Localization.GetText(key)));

    public void OpenFacebook() => OnlineLinks.OpenSetting(DUN.OnlineSettings.FacebookUrlKey);

    public void OpenTwitter() => OnlineLinks.OpenSetting(DUN.OnlineSettings.TwitterUrlKey);
}
