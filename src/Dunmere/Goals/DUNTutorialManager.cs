using VARNE.Core;

/// <summary>The tutorial's scene singleton; here only the hook the crane manager calls.</summary>
public class DUNTutorialManager : SingletonComponent<DUNTutorialManager>
{
    /// <summary>The last running-build count the crane manager reported, with its crane limit.</summary>
    public (int Count, int Max)? LastBuildCount { get; private set; }

    /// <summary>The tutorial's current step; the tutorial's own steps come with the goals.</summary>
    public int Step { get; set; }

    /// <summary>True once the tutorial's step is past 8.</summary>
    public bool IsFinished => Step > 8;

    public void NotifyBuildCount(DUNBuilderManager manager, int runningBuildCount) =>
        LastBuildCount = (runningBuildCount, manager.MaxBuildCount);

    /// <summary>The player leaves the tutorial: it counts as finished from now on.</summary>
    public void QuitTutorial() => Step = Math.Max(Step, 9);
}
