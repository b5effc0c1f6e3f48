namespace Stage;

/// <summary>Easing curves: how a tween's progress (0 to 1 in time) maps to its factor.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear = 0,

    /// <summary>Starts slowly (t²).</summary>
    QuadIn,

    /// <summary>Ends slowly.</summary>
    QuadOut,

    /// <summary>Slow at both ends, quadratic.</summary>
    QuadInOut,

    /// <summary>Starts slowly (t³).</summary>
    CubicIn,

    /// <summary>Ends slowly, cubic.</summary>
    CubicOut,

    /// <summary>Slow at both ends, cubic.</summary>
    CubicInOut,

    /// <summary>Quarter sine, slow start.</summary>
    SineIn,

    /// <summary>Quarter sine, slow end.</summary>
    SineOut,

    /// <summary>Half sine, slow at both ends.</summary>
    SineInOut,

    /// <summary>3t² − 2t³: zero slope at both ends (the ease-in-out of the game's curves).</summary>
    SmoothStep,

    /// <summary>Pulls back a little before moving.</summary>
    BackIn,

    /// <summary>Overshoots a little, then settles.</summary>
    BackOut,

    /// <summary>Bounces at the end, like a dropped ball.</summary>
    BounceOut,

    /// <summary>Springs past the end and rings out.</summary>
    ElasticOut,
}
