namespace DUN;

/// <summary>What the online-services core is started with: the environment's name.</summary>
public sealed record OnlineServicesOptions(string EnvironmentName);
