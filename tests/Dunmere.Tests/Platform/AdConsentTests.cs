/*
 * Drives the ad consent flow through AdConsentManager, with AdRig supplying scripted form answers,
 * network errors and stepped time. The tests follow a request from the consent update through the
 * form to the stored answer, the change event and the loading of ads. Consent state and the change
 * event are static, so listeners are taken off again and a second start is imitated by resetting
 * the classes. Callbacks write to a nullable bool, where null means that no answer has come yet.
 */
using System.Collections;
using Device.Ads;
using DUN;
using DunmereTests.Shop;
using Stage;

namespace DunmereTests.Platform;

/// <summary>The ad consent at start-up and from the settings, over the stand-in network's consent form.</summary>
public sealed class AdConsentTests
{
    /// <summary>
    /// Runs a routine on the rig's clock and steps frames until it has finished. The result is that
    /// of StepUntil, so callers assert it to catch a routine that does not end within the given
    /// frames.
    /// </summary>
    static bool Run(AdRig rig, IEnumerator routine, int frames = 300)
    {
        bool done = false;
        IEnumerator Wrapped()
        {
            // The wrapper resumes only when the inner routine is over, so done cannot be set
            // early.
            yield return routine;
            done = true;
        }
        rig.City.Rig.Clocks.Clock!.StartRoutine(Wrapped());
        return rig.StepUntil(() => done, frames);
    }

    /// <summary>
    /// Runs once with a yes and once with a no. Both answers must be shown, announced and stored
    /// alike; only the loading of ads differs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_first_start_the_form_asks_and_the_answer_is_announced_kept_and_decides_whether_ads_load(bool consent)
    {
        using var rig = new AdRig(consented: false);
        rig.Form.Enqueue(consent);
        var announced = new List<bool>();
        AdConsentManager.ConsentChangedEventHandler listener = c => announced.Add(c);
        // The event is static: a listener left on it would go on receiving the announcements of
        // later tests, hence the finally.
        AdConsentManager.ConsentChangedEvent += listener;
        try
        {
            Assert.True(Run(rig, AdConsentManager.RequestConsentRoutine()));
        }
        finally
        {
            AdConsentManager.ConsentChangedEvent -= listener;
        }
        Assert.Equal([AdConsentFormKind.Consent], rig.Form.Shown);
        Assert.Equal([consent], announced);
        Assert.Equal(consent, AdConsentManager.HasConsent);
        Assert.True(AdConsentManager.CanManageConsent);
        Assert.Equal("consent=" + (consent ? "true" : "false") + "\n", File.ReadAllText(Path.Combine(rig.ConsentFolder, AdConsentSdk.FileName)));

        // The next start finds the answer and shows no form.
        AdMobAdConsentRequester.Reset();
        // The reset is followed by setting the folder and the form again, so that the second start
        // looks at the same stored file and the same record of shown forms.
        AdConsentSdk.Reset();
        AdConsentSdk.Folder = rig.ConsentFolder;
        AdConsentSdk.View = rig.Form;
        Assert.True(Run(rig, AdConsentManager.RequestConsentRoutine()));
        // Still the one form from the first start.
        Assert.Single(rig.Form.Shown);
        Assert.Equal(consent, AdConsentManager.HasConsent);

        AdProviderPool pool = rig.StartPool();
        rig.Pull();
        // Without consent no ad is even asked for: the network would only refuse each request.
        const string waiting = "[AdMobInterstitialAdsProvider] Ads are loaded once the player consents to them.";
        // Each case waits for its own positive sign: a ready ad with consent, the log message
        // without it. The refusal is thus seen to have happened before the checks below look for
        // missing calls.
        Assert.True(rig.StepUntil(() => consent ? pool.IsReady(AdProviderType.AdMobInterstitial) : rig.City.Log.Of(LogType.Log).Contains(waiting)));
        Assert.Equal(consent, pool.IsReady(AdProviderType.AdMobInterstitial));
        Assert.Equal(consent, rig.NetworkCalls("load interstitial").Any());
    }

    /// <summary>
    /// Three failed updates in a row give the three warnings, each naming the wait before the next
    /// try. The fourth update succeeds.
    /// </summary>
    [Fact]
    public void A_failed_update_ends_the_start_up_without_consent_and_is_retried_after_30_then_300_600_seconds()
    {
        var script = new AdNetworkScript { ConsentUpdateErrorCode = 1 };
        using var rig = new AdRig(consented: true, script: script);
        bool? answer = null;
        AdConsentManager.RequestConsent(success => answer = success);
        Assert.True(rig.StepUntil(() => answer != null));
        Assert.False(answer);
        Assert.False(AdConsentManager.HasConsent);
        Assert.False(AdConsentManager.CanManageConsent);
        Assert.Empty(rig.Form.Shown);
        Assert.Contains("[AdMobAdConsentRequester] 'Update' failed with error code 1: The consent information could not be updated: no connection.", rig.City.Log.Of(LogType.Error));

        // Managing while the last update failed answers false at once, and the settings tell the player so.
        bool? managed = null;
        AdConsentManager.ManageConsent(success => managed = success);
        // No frame is stepped between the call and this check, so the callback must have run
        // inside ManageConsent.
        Assert.False(managed);
        int queued = rig.City.Popups.Queue.Count;
        AdConsentManager.ManageConsent(rig.City.Popups);
        Assert.Equal(queued + 1, rig.City.Popups.Queue.Count);
        var popup = new GenericPopupState();
        // Runs the queued popup's Opened callback on a fresh state, which fills in the texts
        // without the popup having to be displayed.
        rig.City.Popups.Queue[^1].Opened!(popup);
        Assert.Equal("error", popup.Title);
        Assert.Equal("social_code_error", popup.Body);

        // One second past the 30 s wait. The second update is the first retry, and it fails as
        // well.
        rig.StepSeconds(31);
        Assert.True(rig.StepUntil(() => AdConsentSdk.UpdateCount == 2));
        // Passes the 300 s wait; the third warning shows that this retry failed too and that the
        // delay has grown to 600 s.
        rig.StepSeconds(301);
        Assert.True(rig.StepUntil(() => rig.City.Warnings.Count(w => w.Contains("Retrying", StringComparison.Ordinal)) == 3));
        Assert.Equal(600f, AdMobAdConsentRequester.RetryDelaySeconds);
        Assert.Equal(
            ["Retrying UpdateConsentInformation after 30 seconds", "Retrying UpdateConsentInformation after 300 seconds", "Retrying UpdateConsentInformation after 600 seconds"],
            rig.City.Warnings.Where(w => w.Contains("Retrying", StringComparison.Ordinal)).Select(w => w["[AdMobAdConsentRequester] ".Length..]));

        // The connection is back: the next retry brings the stored consent without a form or an announcement.
        script.ConsentUpdateErrorCode = null;
        int listeners = 0;
        AdConsentManager.ConsentChangedEventHandler listener = _ => listeners++;
        AdConsentManager.ConsentChangedEvent += listener;
        rig.StepSeconds(601);
        Assert.True(rig.StepUntil(() => AdConsentManager.HasConsent));
        AdConsentManager.ConsentChangedEvent -= listener;
        // Consent went from false to true here, yet nothing is announced: a stored answer coming
        // back is not a new choice by the player.
        Assert.Equal(0, listeners);
        Assert.Empty(rig.Form.Shown);
        Assert.False(AdMobAdConsentRequester.IsRetrying);
    }

    [Theory]
    [InlineData(2, LogType.Warning)]
    [InlineData(4, LogType.Warning)]
    [InlineData(3, LogType.Error)]
    public void Form_errors_with_codes_2_and_4_are_warnings_and_the_others_errors(int code, LogType type)
    {
        using var rig = new AdRig(script: new AdNetworkScript { ConsentUpdateErrorCode = code });
        bool? answer = null;
        AdConsentManager.RequestConsent(success => answer = success);
        Assert.True(rig.StepUntil(() => answer != null));
        // Only the start of the message is compared, because the text after the code differs from
        // error to error.
        Assert.Contains(rig.City.Log.Of(type), m => m.StartsWith("[AdMobAdConsentRequester] 'Update' failed with error code " + code + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void The_privacy_options_reopen_the_form_and_a_change_reaches_the_listeners()
    {
        using var rig = new AdRig(consented: true);
        // The start-up request has to come first: it brings in the stored consent without a form,
        // so the only form shown later is the privacy one.
        Assert.True(Run(rig, AdConsentManager.RequestConsentRoutine()));
        Assert.Empty(rig.Form.Shown);
        Assert.True(AdConsentManager.HasConsent);

        rig.Form.Enqueue(false);
        var announced = new List<bool>();
        AdConsentManager.ConsentChangedEventHandler listener = c => announced.Add(c);
        AdConsentManager.ConsentChangedEvent += listener;
        bool? managed = null;
        AdConsentManager.ManageConsent(success => managed = success);
        Assert.True(rig.StepUntil(() => managed != null));
        AdConsentManager.ConsentChangedEvent -= listener;
        // True reports that managing went through, not that consent was given; the player has just
        // withdrawn it.
        Assert.True(managed);
        Assert.Equal([AdConsentFormKind.PrivacyOptions], rig.Form.Shown);
        Assert.Equal([false], announced);
        Assert.False(AdConsentManager.HasConsent);
    }
}
