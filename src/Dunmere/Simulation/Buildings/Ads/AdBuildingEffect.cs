using System.Collections;
using Stage;
using VARNE.Storage;

/// <summary>
/// One running effect of an ad building, between two UTC date-times. It runs on the wall clock, so it
/// ends on time even while the game is closed; a restored effect starts again until its end.
/// </summary>
public abstract class AdBuildingEffect : IStorable
{
    public const string StartTimeKey = "StartTime";
    public const string EndTimeKey = "EndTime";

    public DateTime StartDateTime { get; private set; }

    public DateTime EndDateTime { get; private set; }

    public event Action<AdBuildingEffect>? OnEffectEnd;

    public virtual bool HasEnded => EndDateTime < WallClock.UtcNow;

    public void SetStartAndEndTimes(DateTime start, DateTime end)
    {
        StartDateTime = start;
        EndDateTime = end;
    }

    public virtual void FromStorage(Dictionary<string, object?>? dictionary)
    {
        if (dictionary == null)
            return;
        if (dictionary.TryGetValue(StartTimeKey, out object? start) && start is long startTicks)
            StartDateTime = FromTicks(startTicks, StartDateTime);
        if (dictionary.TryGetValue(EndTimeKey, out object? end) && end is long endTicks)
            EndDateTime = FromTicks(endTicks, EndDateTime);
    }

    public virtual Dictionary<string, object?> ToStorage() => new()
    {
        [StartTimeKey] = StartDateTime.Ticks,
        [EndTimeKey] = EndDateTime.Ticks,
    };

    /// <summary>Starts the effect, then waits frame by frame for its UTC end and ends it.</summary>
    public virtual IEnumerator RunEffect()
    {
        StartEffect();
        while (EndDateTime > WallClock.UtcNow)
            yield return null;
        EndEffect();
    }

    public abstract void StartEffect();

    public virtual void EndEffect() => FireOnEffectEnd();

    public void FireOnEffectEnd() => OnEffectEnd?.Invoke(this);

    // Ticks come from the save file; one outside the calendar keeps the field as it was.
    static DateTime FromTicks(long ticks, DateTime fallback)
    {
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            Log.Error("An ad building effect holds an impossible time (" + ticks + " ticks); it is left as it was.");
            return fallback;
        }
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}
