using Stage;
using VARNE.Core;

/// <summary>
/// Keeps the frame rate at 30 unless something on screen moves: every requester that asks for the high
/// rate is listed once, and the rate goes back to 30 when the last one withdraws.
/// </summary>
[PersistentManager(loadAtRuntime: true)]
public class FPSLimiter : SingletonComponent<FPSLimiter>
{
    public const int LowFrameRate = 30;
    public const int HighFrameRate = 60;
    public const int LimitedFPS = LowFrameRate;
    public const int UnlimitedFPS = HighFrameRate;

    readonly HashSet<object> _requesters = new(ReferenceEqualityComparer.Instance);

    public int RequestCount => _requesters.Count;

    public bool IsRequesting(object requester) => _requesters.Contains(requester);

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(InstanceIfAvailable, this))
            return;
        SceneObject.KeepAcrossLoads(SceneObject);
        Time.TargetFrameRate = LowFrameRate;
    }

    public void PushUnlimitedFPSRequest(object requester)
    {
        if (_requesters.Count == 0)
            Time.TargetFrameRate = HighFrameRate;
        _requesters.Add(requester);
    }

    public void PopUnlimitedFPSRequest(object requester)
    {
        // Back to the low rate whenever nobody asks, also after a pop by a stranger: a rate that some
        // other code raised without asking comes down again.
        _requesters.Remove(requester);
        if (_requesters.Count == 0)
            Time.TargetFrameRate = LowFrameRate;
    }
}
