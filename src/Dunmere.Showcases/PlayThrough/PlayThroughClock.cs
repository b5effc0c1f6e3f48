using Stage;
using Stage.Testing;

namespace DUN;

/// <summary>
/// The play-through's clock in the window, where the game reads the system's: a clock that follows the frames'
/// real time and that the play-through can jump ahead, kept for the rest of the run. The headless game brings
/// its own, which the play-through uses instead.
/// </summary>
public sealed class PlayThroughClock : Component
{
    SteppedClock _clock = null!;

    public static void Install()
    {
        var o = new SceneObject(nameof(PlayThroughClock));
        SceneObject.KeepAcrossLoads(o);
        o.AddComponent<PlayThroughClock>()._clock = new SteppedClock(WallClock.UtcNow);
        WallClock.Current = o.GetComponent<PlayThroughClock>()!._clock;
    }

    protected override void OnUpdate() => _clock.Advance(TimeSpan.FromSeconds(Time.UnscaledDeltaTime));
}
