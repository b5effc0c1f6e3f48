using Device.Ads;

namespace DUN;

/// <summary>Consent as the second network takes it: its GDPR status with the consent message's version, then its CCPA status.</summary>
public sealed class AdMobLiftOffAdapter : IAdMobAdapter
{
    public const string ConsentMessageVersion = "v1.0.0";

    public void UpdateConsent(bool hasConsent)
    {
        MediationNetworks.LiftoffSetGdprStatus(hasConsent, ConsentMessageVersion);
        MediationNetworks.LiftoffSetCcpaStatus(hasConsent);
    }
}
