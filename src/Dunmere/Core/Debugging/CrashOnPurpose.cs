using Stage;

/// <summary>Ends the game with an unhandled error ten seconds after it starts, to try out the crash reporter.</summary>
public class CrashOnPurpose : Component
{
    const float DelaySeconds = 10f;

    protected override void OnStarted() => Invoke(nameof(Crash), DelaySeconds);

    void Crash()
    {
        object? nothing = null;
        // NOTE: a real null dereference, so the report looks like a genuine crash, not a thrown test error.
        _ = nothing!.GetHashCode();
    }
}
