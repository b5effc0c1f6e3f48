namespace Stage.Tests;

/// <summary>
/// Tests that set the process's environment variables (HOME, the XDG folders, DISPLAY): no scope holds them
/// and every scope reads them, so these run alone, after the collections that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    public const string Name = "The process's environment variables";
}
