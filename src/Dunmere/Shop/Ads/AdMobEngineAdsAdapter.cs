using Device.Ads;

namespace DUN;

/// <summary>Consent as the engine vendor's ad network takes it: two entries of consent metadata.</summary>
public sealed class AdMobEngineAdsAdapter : IAdMobAdapter
{
    public const string GdprConsentKey = "gdpr.consent";
    public const string PrivacyConsentKey = "privacy.consent";

    public void UpdateConsent(bool hasConsent)
    {
        MediationNetworks.EngineAdsSetMetaData(GdprConsentKey, hasConsent);
        MediationNetworks.EngineAdsSetMetaData(PrivacyConsentKey, hasConsent);
    }
}
