namespace DUN;

/// <summary>Where a provider stands with the ad network's start.</summary>
public enum AdProviderState
{
    None = 0,
    Initializing = 1,
    Initialized = 2,
    Errored = 3,
}
