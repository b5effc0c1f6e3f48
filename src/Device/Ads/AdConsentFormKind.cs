namespace Device.Ads;

/// <summary>The two forms of the consent side: the first question, and the privacy options opened later from the settings.</summary>
public enum AdConsentFormKind
{
    Consent,
    PrivacyOptions,
}
