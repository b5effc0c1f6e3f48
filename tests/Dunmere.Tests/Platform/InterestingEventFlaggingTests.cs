using DunmereTests.Core.Scheduling;
using VARNE.Core;
using VARNEEngine;
using T = DUNInterestingRatingTriggerEventType;

namespace DunmereTests.Platform;

/// <summary>Rating triggers on the game clock: which ones earn a notice, when it comes, and how counts time out.</summary>
public sealed class InterestingEventFlaggingTests : IDisposable
{
    sealed class RecordingManager(SchedulerRig rig) : IRatingRequestManager
    {
        public List<double> Notices { get; } = [];

        public void NotifyInterestingEvent() => Notices.Add(rig.Now);
    }

    readonly SchedulerRig _rig = new();
    readonly Messenger _messenger = new();
    readonly RecordingManager _manager;
    readonly DUNInterestingEventFlagging _flagging;

    public InterestingEventFlaggingTests()
    {
        _manager = new RecordingManager(_rig);
        _flagging = new DUNInterestingEventFlagging(_messenger, _rig.Scheduler, _manager);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>Plays triggers at game times (seconds from the start) and runs the clock to 60 s, a pass per tenth of a second.</summary>
    List<double> Play(params (double At, T Type)[] triggers)
    {
        double start = _rig.Now;
        int next = 0;
        for (int tenth = 0; tenth <= 600; tenth++)
        {
            while (next < triggers.Length && triggers[next].At * 10 <= tenth)
                _messenger.Invoke(new InterestingRatingTriggerEvent<T>(triggers[next++].Type));
            _rig.AdvanceSeconds(0.1);
            _rig.Pass();
        }
        return _manager.Notices.Select(n => Math.Round(n - start, 0)).ToList();
    }

    public static TheoryData<(double, T)[], double[]> Cases => new()
    {
        // One level-up: a notice 10 s later; a second 5 s after it moves the one notice to 15 s.
        { [(0, T.LevelUp)], [10] },
        { [(0, T.LevelUp), (5, T.LevelUp)], [15] },
        // Three claimed rewards within 10 s of the first: a notice 10 s after the third.
        { [(0, T.ClaimedAchievementAward), (2, T.ClaimedAchievementAward), (4, T.ClaimedAchievementAward)], [14] },
        // Spread over more than 10 s the count is cleared when the first time-out ends: none.
        { [(0, T.ClaimedAchievementAward), (6, T.ClaimedAchievementAward), (11, T.ClaimedAchievementAward)], [] },
        // A fourth claim right after the third gives no further notice.
        { [(0, T.ClaimedAchievementAward), (1, T.ClaimedAchievementAward), (2, T.ClaimedAchievementAward), (2.5, T.ClaimedAchievementAward)], [12] },
        // Spending never gives a notice without a purchase; with one counted it does.
        { [(0, T.SpendCurrencies), (5, T.SpendCurrencies)], [] },
        { [(0, T.IAPPurchase), (1, T.SpendCurrencies)], [11] },
        // A new island: 20 s; opened while a level-up notice waits, it replaces that notice.
        { [(0, T.OpenNewIsland)], [20] },
        { [(0, T.LevelUp), (3, T.OpenNewIsland)], [23] },
        { [(0, T.FoundTreasure)], [10] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Triggers_give_the_notices_of_the_rules_at_their_game_times((double, T)[] triggers, double[] notices) =>
        Assert.Equal(notices, Play(triggers));

    [Fact]
    public void A_decrement_count_steps_down_with_each_time_out_and_a_full_reset_count_clears_at_the_first()
    {
        var counts = new Dictionary<int, (int Islands, int LevelUps)>();
        for (int tenth = 0; tenth <= 400; tenth++)
        {
            if (tenth is 0 or 50)
            {
                _messenger.Invoke(new InterestingRatingTriggerEvent<T>(T.OpenNewIsland));
                _messenger.Invoke(new InterestingRatingTriggerEvent<T>(T.LevelUp));
            }
            if (tenth % 10 == 5)
                counts[tenth / 10] = (_flagging.FlagsRaised(T.OpenNewIsland), _flagging.FlagsRaised(T.LevelUp));
            _rig.AdvanceSeconds(0.1);
            _rig.Pass();
        }

        Assert.Equal((2, 2), counts[19]);
        Assert.Equal((1, 2), counts[20]);
        Assert.Equal((0, 2), counts[25]);
        Assert.Equal((0, 2), counts[29]);
        Assert.Equal((0, 0), counts[30]);
        Assert.False(_flagging.FlagRaised(T.LevelUp));
    }
}
