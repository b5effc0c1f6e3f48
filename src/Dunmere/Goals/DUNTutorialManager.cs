using VARNE.Core;

/// <summary>The tutorial's scene singleton; here only the hook the crane manager calls.</summary>
public class DUNTutorialManager : SingletonComponent<DUNTutorialManager>
{
    /// <summary>The last running-build count the crane manager reported, with its crane limit.</summary>
    public (int Count, int Max)? LastBuildCount { get; private set; }

    public void NotifyBuildCount(DUNBuilderManager manager, int runningBuildCount) =>
        LastBuildCount = (runningBuildCount, manager.MaxBuildCount);
}
