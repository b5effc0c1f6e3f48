namespace DUN;

/// <summary>
/// The cross-promotion of the maker's other games. The desktop has no promotion server, so the interface
/// is made once per process from the configuration and offers no ads.
/// </summary>
public static class DUNCrossPromo
{
    public static CrossPromo.CrossPromoConfig? Config { get; private set; }

    /// <summary>The least time between two cross-promotion popups.</summary>
    public static TimeSpan MinTimeBetweenPopups { get; set; } = TimeSpan.Zero;

    public static void Init(CrossPromo.CrossPromoConfig configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        if (Config != null)
            return;
        Config = configuration;
        ServiceSeams.Record("DUNCrossPromo.Init " + configuration.ApplicationId);
    }

    /// <summary>As a new process starts; for tests.</summary>
    internal static void Reset()
    {
        Config = null;
        MinTimeBetweenPopups = TimeSpan.Zero;
    }
}
