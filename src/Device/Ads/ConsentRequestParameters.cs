namespace Device.Ads;

/// <summary>The settings of one consent-information update.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>Whether the player is under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; set; }
}
