namespace DUN;

/// <summary>
/// The engine's online-services core: uninitialised at process start, then initialising, then
/// initialised once its start has completed (successfully or not). The desktop has no such service, so
/// the start completes at once unless a test supplies one.
/// </summary>
public static class OnlineServicesCore
{
    public const string Name = "OnlineServices";
    public const string InitializeCallName = "InitializeAsync";

    /// <summary>What the start does; a test may make it fail, be cancelled or take frames.</summary>
    public static Func<OnlineServicesOptions, Task> Backend { get; set; } = _ => Task.CompletedTask;

    public static OnlineServicesState State { get; private set; } = OnlineServicesState.Uninitialized;

    /// <summary>The environment the last start was asked for; null before any.</summary>
    public static string? EnvironmentName { get; private set; }

    public static Task InitializeAsync(OnlineServicesOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ServiceSeams.Record("OnlineServicesCore.InitializeAsync " + options.EnvironmentName);
        EnvironmentName = options.EnvironmentName;
        State = OnlineServicesState.Initializing;
        Task task = Backend(options);
        task.ContinueWith(_ => State = OnlineServicesState.Initialized, TaskScheduler.Default);
        return task;
    }

    /// <summary>Back to a new process's state; for tests.</summary>
    public static void Reset()
    {
        State = OnlineServicesState.Uninitialized;
        EnvironmentName = null;
        Backend = _ => Task.CompletedTask;
    }
}
