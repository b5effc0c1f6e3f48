namespace VARNEEngine;

public abstract partial class InterestingEventFlagging<T>
{
    /// <summary>What a trigger's time-out does to its count.</summary>
    public enum TimeOutStyle
    {
        FullReset = 0,
        Decrement = 1,
    }

    /// <summary>A trigger's time-out: its seconds on the game clock and its style.</summary>
    public sealed class TimeOutInfo(int timeOutDuration, TimeOutStyle timeOutStyle)
    {
        public int TimeOutDuration { get; } = timeOutDuration;

        public TimeOutStyle TimeOutStyle { get; } = timeOutStyle;
    }
}
