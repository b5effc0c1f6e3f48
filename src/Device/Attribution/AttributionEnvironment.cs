namespace Device.Attribution;

/// <summary>Which of the attribution service's environments the app reports to.</summary>
public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
