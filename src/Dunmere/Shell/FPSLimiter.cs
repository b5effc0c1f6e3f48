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

    readonly HashSet<object> _requesters = new(ReferenceEqualityComparer.Instance);

    public int RequestCount => _requesters.Count;

    public bool IsRequesting(object requester) => _requesters.Contains(requester);

    protected override void OnCreated()
    {
        base.OnCreated();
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
        if (_requesters.Remove(requester) && _requesters.Count == 0)
            Time.TargetFrameRate = LowFrameRate;
    }
}
