namespace Device.AnalyticsService;

/// <summary>How a scripted dependency check ends.</summary>
public enum DependencyCheckEnd
{
    /// <summary>Completed with the status the script gives (available unless told).</summary>
    Completed,
    Cancelled,
    Failed,

    /// <summary>Asking for the check throws at once.</summary>
    Throws,
}
