using Device.Ads;

namespace DUN;

/// <summary>Consent as the first network takes it: has-user-consent, and do-not-sell as its opposite.</summary>
public sealed class AdMobAppLovinAdapter : IAdMobAdapter
{
    public void UpdateConsent(bool hasConsent)
    {
        MediationNetworks.AppLovinSetHasUserConsent(hasConsent);
        MediationNetworks.AppLovinSetDoNotSell(!hasConsent);
    }
}
