namespace DUN;

/// <summary>One source of full-screen ads of one kind, which loads ads ahead and shows one on request.</summary>
public interface IAdProvider
{
    event AdAvailabilityChangedEventHandler? AvailabilityChangedEvent;

    /// <summary>Begins, or goes on with, loading ads up to the provider's queue size.</summary>
    void StartCaching();

    /// <summary>True when an ad was put on the screen; <paramref name="callback"/> then follows once, when it is over.</summary>
    bool ShowAd(AdShownDelegate callback);

    bool IsReady { get; }

    AdType AdType { get; }

    AdProviderType AdProviderType { get; }
}
