/*
 * Runs the consent flow against AdConsentSdk and answers callers through callbacks. RequestConsent
 * goes through UpdateConsentInformation; a success leads on to ConsentFormIfRequired, while a
 * failure answers false and starts the Retry routine, which waits and updates again. The state
 * sits in a scoped RunState reached through static members, so instances in one scope share it.
 * SDK answers are passed to callers through MainThreadDispatcher, and the success flag is written
 * before that hand-over.
 */
using System.Collections;
using System.Globalization;
using Device.Ads;
using Stage;

namespace DUN;

/// <summary>
/// The ad network's consent side as the game asks it: updates the consent information, shows the consent
/// form when required, opens the privacy options, and keeps retrying a failed update with a growing wait.
/// Its state is the process's.
/// </summary>
public sealed class AdMobAdConsentRequester : IAdConsentRequester
{
    public delegate void UpdateCallback(bool success);

    public const float FirstRetryDelaySeconds = 30f;

    static readonly DebugTools.DebugUtility _logger = new("AdMobAdConsentRequester");

    sealed class RunState
    {
        public bool _hasUpdatedSuccessfully;
        public float _retryDelaySeconds = FirstRetryDelaySeconds;
        public RoutineRunner? _runner;
        public RestartableRoutine? _retryRoutine;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>
    /// Written inside the SDK's update callback and read by the consent properties, so each access
    /// is volatile: a reader on another thread sees the latest write.
    /// </summary>
    static bool _hasUpdatedSuccessfully
    {
        get => Volatile.Read(ref InScope._hasUpdatedSuccessfully);
        set => Volatile.Write(ref InScope._hasUpdatedSuccessfully, value);
    }
    static ref float _retryDelaySeconds => ref InScope._retryDelaySeconds;
    static ref RoutineRunner? _runner => ref InScope._runner;
    static ref RestartableRoutine? _retryRoutine => ref InScope._retryRoutine;

    /// <summary>
    /// The SDK is asked only after a successful update. A later update that fails sets the flag
    /// back, and this turns false again until one succeeds.
    /// </summary>
    public bool HasConsent => _hasUpdatedSuccessfully && AdConsentSdk.CanRequestAds();

    public bool CanManageConsent => _hasUpdatedSuccessfully && AdConsentSdk.IsConsentFormAvailable();

    /// <summary>The wait before the next retry of a failed update.</summary>
    public static float RetryDelaySeconds => _retryDelaySeconds;

    /// <summary>Whether a retry waits.</summary>
    public static bool IsRetrying => _retryRoutine?.IsPlaying ?? false;

    /// <summary>
    /// Made at the first failed update, the runner first because the routine is built on it.
    /// IsRetrying reads the field instead, so asking creates nothing.
    /// </summary>
    static RestartableRoutine RetryRoutine
    {
        get
        {
            _runner ??= new RoutineRunner("AdMobAdConsentRequester");
            return _retryRoutine ??= new RestartableRoutine(_runner, Retry);
        }
    }

    public void RequestConsent(AdConsentManager.ConsentCallback? callback) =>
        UpdateConsentInformation(success =>
        {
            if (success)
                ConsentFormIfRequired(callback);
            else
                callback?.Invoke(false);
        });

    public void ManageConsent(AdConsentManager.ConsentCallback? callback)
    {
        // An answer from the form arrives through the dispatcher, but if the call itself throws,
        // the callback gets false at once, before this method returns.
        try
        {
            AdConsentSdk.ShowPrivacyOptionsForm(error =>
            {
                LogFormError(error, "ShowPrivacyOptionsForm");
                MainThreadDispatcher.InvokeOnMainThread(() => callback?.Invoke(error == null));
            });
        }
        catch (Exception e)
        {
            _logger.LogError(string.Format(CultureInfo.InvariantCulture, "'{0}' threw an exception:\n{1}", "ShowPrivacyOptionsForm", e));
            callback?.Invoke(false);
        }
    }

    static void UpdateConsentInformation(UpdateCallback? callback)
    {
        // A new update replaces a waiting retry, so the old wait cannot fire a second one. Retry
        // calls this as its last step, so stopping the routine there cuts off no work.
        if (_retryRoutine?.IsPlaying == true)
            _retryRoutine.StopRoutine();
        AdNetworkSettings.ApplyNetworkMode();
        var parameters = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        AdConsentSdk.Update(parameters, error =>
        {
            // Set before the hand-over to the main thread, so a callback that reads HasConsent
            // already sees this update's result.
            _hasUpdatedSuccessfully = error == null;
            LogFormError(error, "Update");
            bool success = error == null;
            MainThreadDispatcher.InvokeOnMainThread(() =>
            {
                // The caller hears of the failure right away and does not wait for the retries;
                // the wait starts after its callback has returned.
                callback?.Invoke(success);
                if (!success)
                    RetryRoutine.StartRoutine(false);
            });
        });
    }

    static IEnumerator Retry()
    {
        _logger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Retrying {0} after {1} seconds", "UpdateConsentInformation", _retryDelaySeconds));
        yield return new WaitForSeconds(_retryDelaySeconds);
        _retryDelaySeconds = Math.Max(_retryDelaySeconds * 2, 300f);
        // With no callback, a retry that succeeds only refreshes the consent information: no form
        // is shown and no requester is called again. A failed one starts the next wait.
        UpdateConsentInformation(null);
    }

    static void ConsentFormIfRequired(AdConsentManager.ConsentCallback? callback)
    {
        try
        {
            AdConsentSdk.LoadAndShowConsentFormIfRequired(error =>
            {
                LogFormError(error, "RequestConsentIfRequired");
                MainThreadDispatcher.InvokeOnMainThread(() => callback?.Invoke(error == null));
            });
        }
        catch (Exception e)
        {
            _logger.LogError(string.Format(CultureInfo.InvariantCulture, "'{0}' threw an exception:\n{1}", "LoadAndShowConsentFormIfRequired", e));
            callback?.Invoke(false);
        }
    }

    static void LogFormError(FormError? error, string context)
    {
        if (error == null)
            return;
        string message = string.Format(CultureInfo.InvariantCulture, "'{0}' failed with error code {1}: {2}", context, error.Code, error.Message);
        if (error.Code is 2 or 4)
            _logger.LogWarning(message);
        else
            _logger.LogError(message);
    }

    /// <summary>As a new process starts: nothing updated, the first wait again, a runner of the present host. For tests.</summary>
    internal static void Reset()
    {
        // Stopped before the reference is dropped, since afterwards nothing here could reach the
        // routine to stop it.
        _retryRoutine?.StopRoutine();
        _retryRoutine = null;
        _runner = null;
        _hasUpdatedSuccessfully = false;
        _retryDelaySeconds = FirstRetryDelaySeconds;
    }
}
