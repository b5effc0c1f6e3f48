namespace Stage.Testing;

/// <summary>
/// One step of a <see cref="TestScene"/>: what it says it does, and the work of a frame, given the
/// frames since the step began (0 in its first frame).
/// </summary>
public sealed class TestStep
{
    public TestStep(string description, Func<int, TestStepState> run)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(description);
        ArgumentNullException.ThrowIfNull(run);
        Description = description;
        Run = run;
    }

    /// <summary>What the step does, as the log and a failure name it.</summary>
    public string Description { get; }

    /// <summary>The step's work for one frame.</summary>
    public Func<int, TestStepState> Run { get; }
}
