namespace Device.AnalyticsService;

/// <summary>How the stand-in's dependency check goes: after how many frames it ends, and how.</summary>
public sealed record DependencyCheckScript(int Frames = DependencyCheckScript.DefaultFrames, DependencyCheckEnd End = DependencyCheckEnd.Completed,
    DependencyStatus Status = DependencyStatus.Available)
{
    /// <summary>A phone's check takes a moment; a few frames keep the game's waiting honest.</summary>
    public const int DefaultFrames = 3;

    /// <summary>Looking the default app up throws, as a broken installation of the service would.</summary>
    public bool AppLookupThrows { get; init; }

    /// <summary>Making the default app throws, as a service whose configuration is missing would.</summary>
    public bool DefaultAppThrows { get; init; }
}
