namespace DUN;

/// <summary>The third network reads the consent through the ad network itself; it is told nothing.</summary>
public sealed class AdMobMetaAdapter : IAdMobAdapter
{
    public void UpdateConsent(bool hasConsent)
    {
    }
}
