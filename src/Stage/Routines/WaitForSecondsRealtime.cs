namespace Stage;

/// <summary>A routine wait for a number of real seconds, regardless of the time scale.</summary>
/// <remarks>The wait starts when it is yielded, so one instance can be yielded again and again.</remarks>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
