namespace VelmoraConsent;

/// <summary>The stored consent: given or denied, when it was answered, and whom it applies to.</summary>
public sealed record ConsentData(ConsentStatus Status, DateTime Timestamp, ConsentIds Ids);
