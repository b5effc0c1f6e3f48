namespace DUN;

/// <summary>A provider's loaded ads may have changed; the provider passes itself.</summary>
public delegate void AdAvailabilityChangedEventHandler(IAdProvider provider);
