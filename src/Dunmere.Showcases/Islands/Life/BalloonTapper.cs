using Stage;

namespace DUN;

/// <summary>
/// Taps the first mission balloon the island shows after a moment, as a player would, so the window
/// shows a balloon paying out and its pling rising.
/// </summary>
public sealed class BalloonTapper : Component
{
    /// <summary>Frames a balloon stands before the scene taps it.</summary>
    public const int TapAfterFrames = 90;

    int _firstSeen = -1;

    public int Taps { get; private set; }

    protected override void OnLateUpdate()
    {
        if (Taps > 0)
            return;
        Icon? balloon = SceneObject.FindObjectOfType<Icon>();
        if (balloon == null)
            return;
        if (_firstSeen < 0)
            _firstSeen = Time.FrameCount;
        if (Time.FrameCount - _firstSeen < TapAfterFrames)
            return;
        Taps++;
        balloon.OnIconClicked(balloon.SceneObject);
    }
}
