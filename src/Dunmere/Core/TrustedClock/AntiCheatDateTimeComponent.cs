using Stage;

namespace ACDT;

/// <summary>
/// Counts the trusted clock's play time: the unscaled frame time of this process, without the frame
/// that spans a stay in the background. One per process, on its own object kept across scene loads.
/// </summary>
public sealed class AntiCheatDateTimeComponent : Component
{
    bool _skipDelta;

    /// <summary>Raised with true when the application gains the focus and false when it loses it.</summary>
    public event Action<bool>? FocusChangedEvent;

    /// <summary>Seconds of unscaled frame time counted in this process.</summary>
    public float CurrentPlayTime { get; private set; }

    protected override void OnUpdate()
    {
        if (_skipDelta)
        {
            _skipDelta = false;
            return;
        }
        CurrentPlayTime += Time.UnscaledDeltaTime;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        _skipDelta = focused;
        FocusChangedEvent?.Invoke(focused);
    }
}
