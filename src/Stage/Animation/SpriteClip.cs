namespace Stage;

/// <summary>A named frame-by-frame sprite animation: frames shown at a fixed rate, looping or not.</summary>
public sealed class SpriteClip
{
    /// <summary>Creates a clip.</summary>
    public SpriteClip(string name, IReadOnlyList<Sprite> frames, float framesPerSecond = 12f, bool loop = true)
    {
        if (framesPerSecond <= 0f || !float.IsFinite(framesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), $"Clip '{name}' needs a positive frame rate.");
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>The frames in order.</summary>
    public IReadOnlyList<Sprite> Frames { get; }

    /// <summary>Frames per second.</summary>
    public float FramesPerSecond { get; }

    /// <summary>True when the clip starts again after its last frame; otherwise it holds the last frame.</summary>
    public bool Loop { get; }

    /// <summary>Seconds one pass takes.</summary>
    public float Length => Frames.Count / FramesPerSecond;

    /// <summary>The frame index shown at a time since the clip started; -1 for a clip without frames.</summary>
    public int FrameAt(float time)
    {
        int n = Frames.Count;
        if (n == 0)
            return -1;
        int frame = (int)MathF.Floor(Math.Max(0f, time) * FramesPerSecond);
        return Loop ? frame % n : Math.Min(frame, n - 1);
    }
}
