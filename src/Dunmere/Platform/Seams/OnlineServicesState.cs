namespace DUN;

/// <summary>Where the online-services core is in its start.</summary>
public enum OnlineServicesState
{
    Uninitialized,
    Initializing,
    Initialized,
}
