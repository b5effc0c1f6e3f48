namespace Stage;

/// <summary>What a tween does when it reaches its end.</summary>
public enum TweenStyle
{
    /// <summary>Plays once and stops (the finished callback runs).</summary>
    Once = 0,

    /// <summary>Starts again from the beginning, without end.</summary>
    Loop = 1,

    /// <summary>Plays forwards then backwards, without end.</summary>
    PingPong = 2,
}
