using Stage;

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

    sealed class RunState
    {
        public Func<OnlineServicesOptions, Task> Backend = _ => Task.CompletedTask;
        public OnlineServicesState State = OnlineServicesState.Uninitialized;
        public string? EnvironmentName;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>What the start does; a test may make it fail, be cancelled or take frames.</summary>
    public static Func<OnlineServicesOptions, Task> Backend
    {
        get => InScope.Backend;
        set => InScope.Backend = value;
    }

    public static OnlineServicesState State
    {
        get => InScope.State;
        private set => InScope.State = value;
    }

    /// <summary>The environment the last start was asked for; null before any.</summary>
    public static string? EnvironmentName
    {
        get => InScope.EnvironmentName;
        private set => InScope.EnvironmentName = value;
    }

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
