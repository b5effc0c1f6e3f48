namespace DUN;

/// <summary>Hands the player's ad consent to one mediated network's adapter in that network's own form.</summary>
public interface IAdMobAdapter
{
    void UpdateConsent(bool hasConsent);
}
