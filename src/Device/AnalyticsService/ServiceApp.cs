namespace Device.AnalyticsService;

/// <summary>The service's app object; the default one is made when it is first asked for.</summary>
public sealed class ServiceApp
{
    internal ServiceApp(string name) => Name = name;

    public string Name { get; }
}
