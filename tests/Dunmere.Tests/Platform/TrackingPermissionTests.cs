/*
 * Checks what DUN.AppleATTManager reports and requests for a given consent status, and how
 * ATTUtils turns an answer text into a status. The first test puts a fake into the SDK's static
 * Implementation, reads the manager's two properties and then runs its request routine. That slot
 * is shared by the whole process, so Dispose puts a stub back after each case, and the row with a
 * null status relies on it because it installs nothing itself.
 */
using AppTrackingTransparency;
using static AppTrackingTransparency.AppTrackingTransparencySDK;

namespace DunmereTests.Platform;

/// <summary>The tracking permission: nothing to ask here, and nothing asked where it was already decided.</summary>
public sealed class TrackingPermissionTests : IDisposable
{
    public void Dispose() => AppTrackingTransparencySDK.Implementation = new ATTStubImplementation();

    sealed class FakeImplementation(TrackingConsentStatus status) : IATTImplementation
    {
        public int Requests { get; private set; }

        public bool AvailableOnPlatform => true;

        public bool PermissionRequired => true;

        public TrackingConsentStatus ConsentStatus => status;

        /// <summary>
        /// The callback is called before this method returns, so a caller waiting for the answer
        /// has it at once. ConsentStatus still reports the constructor's value afterwards, whatever
        /// was answered here.
        /// </summary>
        public void RequestAppTrackingConsent(RequestTrackingConsentCallback callback)
        {
            Requests++;
            callback(TrackingConsentStatus.Authorized);
        }
    }

    [Theory]
    // status (null: the stub), has consent, should ask, requests made
    [InlineData(null, true, false, 0)]
    [InlineData(TrackingConsentStatus.Denied, false, false, 0)]
    [InlineData(TrackingConsentStatus.Authorized, true, false, 0)]
    [InlineData(TrackingConsentStatus.NotDetermined, false, true, 1)]
    public void Asks_only_when_required_and_undecided(TrackingConsentStatus? status, bool hasConsent, bool shouldAsk, int requests)
    {
        var fake = status is { } s ? new FakeImplementation(s) : null;
        if (fake != null)
            AppTrackingTransparencySDK.Implementation = fake;
        Assert.Equal(hasConsent, DUN.AppleATTManager.HasConsent);
        Assert.Equal(shouldAsk, DUN.AppleATTManager.ShouldAskPermission);
        System.Collections.IEnumerator routine = DUN.AppleATTManager.RequestATTIfRequiredRoutine();
        // One MoveNext must take the routine to its end: either there is nothing to ask, or the
        // fake has answered within the call. The request count is only meaningful after this step.
        Assert.False(routine.MoveNext());
        Assert.Equal(requests, fake?.Requests ?? 0);
    }

    [Theory]
    [InlineData("Authorized", TrackingConsentStatus.Authorized)]
    [InlineData("UnavailableOnOSVersion", TrackingConsentStatus.UnavailableOnOSVersion)]
    [InlineData("authorized", TrackingConsentStatus.Unknown)]
    [InlineData("", TrackingConsentStatus.Unknown)]
    public void Answer_texts_are_compared_exactly(string text, TrackingConsentStatus expected) =>
        Assert.Equal(expected, ATTUtils.ResponseStringToConsentStatus(text));
}
