namespace Device.Ads;

/// <summary>What the consent side knows after its last update.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}
