namespace Device.AnalyticsService;

/// <summary>The four kinds of consent the analytics service keeps.</summary>
public enum ServiceConsentType
{
    AdPersonalization,
    AdStorage,
    AnalyticsStorage,
    AdUserData,
}
