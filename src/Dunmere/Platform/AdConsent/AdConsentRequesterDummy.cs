namespace DUN;

/// <summary>A consent side that asks nothing: consent given, nothing to manage.</summary>
public sealed class AdConsentRequesterDummy : IAdConsentRequester
{
    public bool HasConsent => true;

    public bool CanManageConsent => false;

    public void RequestConsent(AdConsentManager.ConsentCallback? callback) => callback?.Invoke(true);

    public void ManageConsent(AdConsentManager.ConsentCallback? callback) => callback?.Invoke(false);
}
