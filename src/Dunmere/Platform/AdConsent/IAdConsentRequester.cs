namespace DUN;

/// <summary>What the ad consent facade asks of the ad network's consent side.</summary>
public interface IAdConsentRequester
{
    bool HasConsent { get; }

    bool CanManageConsent { get; }

    void RequestConsent(AdConsentManager.ConsentCallback? callback);

    void ManageConsent(AdConsentManager.ConsentCallback? callback);
}
