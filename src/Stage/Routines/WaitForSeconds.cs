namespace Stage;

/// <summary>A routine wait for a number of scaled seconds (see <see cref="Time.TimeScale"/>).</summary>
/// <remarks>The wait starts when it is yielded, so one instance can be yielded again and again.</remarks>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
