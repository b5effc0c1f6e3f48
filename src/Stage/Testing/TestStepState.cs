namespace Stage.Testing;

/// <summary>Where a test step stands after a frame.</summary>
public enum TestStepState
{
    /// <summary>Not done yet; the step runs again next frame.</summary>
    Running,

    /// <summary>Done; the next step starts next frame.</summary>
    Passed,

    /// <summary>Failed; the steps stop and the scene reports the failure.</summary>
    Failed,
}
