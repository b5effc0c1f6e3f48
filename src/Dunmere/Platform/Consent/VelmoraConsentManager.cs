using System.Collections;
using FennickAnalyticsPackage;
using Stage;
using Velmora.Consent;
using VelmoraConsent;
using VelmoraNativeBindings;

namespace DUN;

/// <summary>
/// The terms consent at start-up: asks unless the player accepted before, hands the answer to the analytics
/// package (events go to the collector only with consent), and once per run after a successful pull of the
/// game web service records the consent with its time and the player's identifiers.
/// </summary>
public static class VelmoraConsentManager
{
    public const string GameShortCode = "KORAL";

    sealed class RunState
    {
        public ConsentAPI? _consentApi;
        public bool _hasSentConsent;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref ConsentAPI? _consentApi => ref InScope._consentApi;
    static ref bool _hasSentConsent => ref InScope._hasSentConsent;

    public static bool HasConsent => ConsentRequester.Instance.HasConsent;

    /// <summary>The consent record, made on first use (it reads "consent.dat").</summary>
    public static ConsentAPI ConsentApi => _consentApi ??= new ConsentAPI(GameShortCode);

    /// <summary>The first start-up step: the dialog unless consent was given before; ends after any answer.</summary>
    public static IEnumerator RequestConsentRoutine()
    {
        ApplyAnswerToAnalytics();
        if (HasConsent)
            yield break;
        bool answered = false;
        void OnAnswer(bool success)
        {
            ConsentRequester.ConsentReceivedEvent -= OnAnswer;
            answered = true;
        }
        ConsentRequester.ConsentReceivedEvent += OnAnswer;
        ConsentRequester.Instance.ShowConsentDialog(
            Text("important", "Important"),
            Text("by_choosing_accept_tos_privacy", "By choosing Accept you agree to our Terms of Service and Privacy Policy."),
            Text("VMP_TOS", "Terms of Service"),
            Text("social_option_accept", "Accept"));
        while (!answered)
            yield return null;
        ApplyAnswerToAnalytics();
    }

    /// <summary>Called by the game web service after each successful pull; records and reports the consent once per run.</summary>
    public static void TrySendDataToServer()
    {
        if (_hasSentConsent || !FennickAnalytics.IsAvailable)
            return;
        _hasSentConsent = true;
        IConsentRequester requester = ConsentRequester.Instance;
        DateTime consentTime = DateTime.UnixEpoch.AddMilliseconds(requester.ConsentRequestTimeStamp);
        INativeBindings? bindings = NativeBindings.Instance;
        ConsentIds.Builder ids = new ConsentIds.Builder(InstallId.UniqueInstallId)
            .SetAdvertisingId(bindings?.AdvertisingID)
            .SetSaveId(StorageController.CloudStorage?.SaveGuid)
            .SetVendorId(bindings?.VendorID)
            .SetZedrinApiFriendCode(DUNWebService.InstanceIfAvailable?.UserKey);
        bool hasConsent = requester.HasConsent;
        ConsentApi.SetConsentStatus(hasConsent, consentTime, ids);
        FennickAnalytics.TrySendConsent(hasConsent, consentTime);
    }

    /// <summary>The localised text, or the English one while no table holds the key: a dialog of bare keys asks nothing.</summary>
    internal static string Text(string key, string english)
    {
        string text = Localization.GetText(key, warnIfMissing: false);
        return text == key ? english : text;
    }

    /// <summary>The device's answer decides whether analytics events may leave: none yet keeps them waiting.</summary>
    static void ApplyAnswerToAnalytics() => FennickAnalytics.SetTermsConsent(ConsentRequester.Instance.Answer);

    /// <summary>Forgets the run's state, as a new process would. For tests.</summary>
    internal static void Reset()
    {
        _consentApi = null;
        _hasSentConsent = false;
    }
}
