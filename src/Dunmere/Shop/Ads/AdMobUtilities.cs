using System.Collections;
using Stage;

namespace DUN;

/// <summary>Helpers of the network's ads.</summary>
public static class AdMobUtilities
{
    /// <summary>Seconds of real time a shown ad waits for its paid event before it is released anyway.</summary>
    public const float PaidTimeOutSeconds = 60f;

    /// <summary>Releases a shown ad once its paid event has come, or after the time-out, so an ad that is never paid does not stay for ever.</summary>
    public static IEnumerator ReleaseWhenPaidRoutine(IAdMobAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        float until = Time.RealtimeSinceStartup + PaidTimeOutSeconds;
        while (!ad.IsPaid && Time.RealtimeSinceStartup < until)
            yield return null;
        ad.Release();
    }
}
