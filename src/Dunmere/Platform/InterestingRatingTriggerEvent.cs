namespace VARNEEngine;

/// <summary>The messenger message that carries one rating trigger to the interesting-event flagging.</summary>
public sealed class InterestingRatingTriggerEvent<T>
    where T : struct, Enum
{
    public InterestingRatingTriggerEvent(T eventType)
    {
        EventType = eventType;
    }

    public T EventType { get; }
}
