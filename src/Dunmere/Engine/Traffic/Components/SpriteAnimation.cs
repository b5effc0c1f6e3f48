/*
 * Holds the frames, speed, play mode and flips that SpriteAnimator reads while playing a clip.
 */
using Stage;

namespace ROVA.Components;

/// <summary>A frame-by-frame sprite clip set on a template.</summary>
public class SpriteAnimation
{
    public const int PlayOnce = 0;
    public const int PlayOnceToo = 1;
    public const int Loop = 2;
    public const int PingPong = 4;
    public const int HoldLast = 8;

    public Sprite?[] frames = [];
    /// <summary>
    /// Advance uses its reciprocal as seconds per frame: 4 gives 0.25.
    /// </summary>
    public float fps = 12f;
    public int playMode = Loop;
    public bool flipHorizontal;
    public bool flipVertical;

    public Sprite?[] Frames => frames;

    public float Fps => fps;

    public int PlayMode => playMode;

    public bool FlipHorizontal => flipHorizontal;

    public bool FlipVertical => flipVertical;
}
