using System.Globalization;
using Stage;
using VARNE.Storage;

/// <summary>A period during which commercial buildings pay a percentage more XP.</summary>
public class XPBoostReward : IOngoingReward, IStorable
{
    public const string BoostPercentageKey = "BoostPercentage";
    public const string StartTimeKey = "StartTime";
    public const string DurationKey = "Duration";

    /// <summary>
    /// Whether the boost was switched on. Kept in the save beside the period: without it a boost read back
    /// from a saved game would count as switched off and be dropped at the next read of the list.
    /// </summary>
    public const string IsActiveKey = "IsActive";

    bool _isActive;

    public XPBoostReward()
    {
    }

    public XPBoostReward(double boostPercentage, DateTime startTime, TimeSpan duration)
    {
        BoostPercentage = boostPercentage;
        StartTime = startTime;
        Duration = duration;
        _isActive = true;
    }

    /// <summary>The extra XP, in percent of the XP earned.</summary>
    public double BoostPercentage { get; set; }

    /// <summary>UTC start of the period.</summary>
    public DateTime StartTime { get; set; }

    public TimeSpan Duration { get; set; }

    public bool IsActive
    {
        get => _isActive && WallClock.UtcNow - StartTime <= Duration;
        set => _isActive = value;
    }

    /// <summary>1 plus the percentage of the first boost in force, 1 when there is none.</summary>
    public static decimal CurrentMultiplier =>
        OngoingRewardManager.Instance.FindActiveReward<XPBoostReward>() is { } boost ? 1m + ((decimal)boost.BoostPercentage * 0.01m) : 1m;

    public void Run()
    {
    }

    /// <summary>Boosts never merge: each is its own entry.</summary>
    public bool Add(IOngoingReward other) => false;

    public void FromStorage(Dictionary<string, object?>? dictionary)
    {
        BoostPercentage = dictionary?.GetValueOrDefault(BoostPercentageKey) is double percentage ? percentage : 0d;
        StartTime = new DateTime(dictionary?.GetValueOrDefault(StartTimeKey) is long start ? start : 0L, DateTimeKind.Utc);
        Duration = new TimeSpan(dictionary?.GetValueOrDefault(DurationKey) is long duration ? duration : 0L);
        // A save without the flag was written before it was kept; its period alone decides.
        _isActive = dictionary?.GetValueOrDefault(IsActiveKey) is not bool active || active;
    }

    public Dictionary<string, object?> ToStorage() => new()
    {
        [BoostPercentageKey] = BoostPercentage,
        [StartTimeKey] = StartTime.Ticks,
        [DurationKey] = Duration.Ticks,
        [IsActiveKey] = _isActive,
    };

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[Percentage] {0}\n[StartTime] {1}\n[Duration] {2}/{3}", BoostPercentage, StartTime, WallClock.UtcNow - StartTime, Duration);
}
