namespace Device.Ads;

/// <summary>The network's answer to its start: the mediation adapters it started, by class name.</summary>
public sealed class InitializationStatus(IReadOnlyList<string> adapters)
{
    public IReadOnlyList<string> AdapterClassNames { get; } = adapters;
}
