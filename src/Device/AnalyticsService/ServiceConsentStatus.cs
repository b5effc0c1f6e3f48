namespace Device.AnalyticsService;

/// <summary>Whether one kind of consent is given.</summary>
public enum ServiceConsentStatus
{
    Granted,
    Denied,
}
