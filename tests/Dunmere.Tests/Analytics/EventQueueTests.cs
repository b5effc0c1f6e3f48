using FennickAnalyticsPackage;
using Stage;

namespace DunmereTests.Analytics;

/// <summary>When batches go, how large they are, and what a failing collector does to the queue, over the host's stepped clock.</summary>
public class EventQueueTests
{
    static IEnumerable<string> Sent(AnalyticsRig rig) => rig.Collector.EventNames.Where(n => n == "e");

    [Theory]
    // events logged at the start, seconds run, expected batch sizes
    [InlineData(1, 9.5, new int[0])]
    [InlineData(1, 10.5, new[] { 1 })]
    [InlineData(250, 10.5, new[] { 101 })]
    [InlineData(250, 20.5, new[] { 101, 101 })]
    [InlineData(250, 30.5, new[] { 101, 101, 48 })]
    // The thousandth event sends at once; below the length the interval applies again.
    [InlineData(999, 0.5, new int[0])]
    [InlineData(1000, 0.5, new[] { 101 })]
    [InlineData(1000, 10.5, new[] { 101, 101 })]
    public void Batches_follow_the_interval_and_the_chunk_size(int events, double seconds, int[] batches)
    {
        using var rig = new AnalyticsRig();
        rig.Log(events);
        rig.Seconds(seconds);
        Assert.Equal(batches, rig.Collector.BatchSizes);
    }

    [Fact]
    public void A_batch_waits_the_interval_since_the_last_send_started()
    {
        using var rig = new AnalyticsRig();
        rig.Log(1);
        rig.Seconds(10.5);
        rig.Seconds(3);
        rig.Log(1);
        rig.Seconds(10);
        Assert.Equal(2, rig.Collector.Posts.Count);
        float gap = rig.Collector.Posts[1].Time - rig.Collector.Posts[0].Time;
        Assert.InRange(gap, 9.9f, 10.3f);
        Assert.Equal(0, rig.Queue.Count);
    }

    [Fact]
    public void A_failing_collector_backs_off_and_keeps_the_queue_in_order()
    {
        using var rig = new AnalyticsRig();
        rig.Collector.Status = 503;
        rig.Log(3);
        Assert.True(rig.Run.Backend.StepUntil(() => rig.Collector.Posts.Count == 1, 200));
        var backOffs = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            int posts = rig.Collector.Posts.Count;
            Assert.True(rig.Run.Backend.StepUntil(() => rig.Collector.Posts.Count > posts, 5000));
            backOffs.Add(rig.Queue.BackOff);
        }
        Assert.Equal([4f, 8f, 16f, 32f, 64f, 128f, 256f, 300f, 300f, 300f], backOffs);
        Assert.Contains(rig.Run.Log.Of(LogType.Warning), m => m == "[FennickAnalytics] POST request failed with status code 503.");
        // Every attempt carried the same events, oldest first, with the same ids.
        var firstIds = rig.Collector.Posts[0].Batch.VmAnalyticsEvents.Select(e => e.UniqueEventId).ToList();
        Assert.All(rig.Collector.Posts, p => Assert.Equal(firstIds, p.Batch.VmAnalyticsEvents.Take(3).Select(e => e.UniqueEventId)));
        Assert.Equal([0L, 1L, 2L], rig.Collector.Posts[^1].Batch.VmAnalyticsEvents.Take(3).Select(e => e.EventParams[0].IntValue));

        rig.Collector.Status = 200;
        Assert.True(rig.Run.Backend.StepUntil(() => rig.Queue.Count == 0, 5000));
        Assert.Equal(2f, rig.Queue.BackOff);
    }

    [Fact]
    public void Events_logged_while_a_batch_is_under_way_stay_for_the_next()
    {
        using var rig = new AnalyticsRig();
        rig.Collector.Hold = true;
        rig.Log(2);
        rig.Seconds(10.5);
        Assert.True(rig.Queue.IsSending);
        rig.Log(3, "later");
        rig.Collector.Hold = false;
        rig.Seconds(0.2);
        Assert.Equal(3, rig.Queue.Count);
        Assert.Equal(["later", "later", "later"], rig.Queue.Snapshot().Select(e => e.EventName));
        rig.Seconds(10);
        Assert.Equal(0, rig.Queue.Count);
    }

    [Fact]
    public void Past_the_cap_the_oldest_events_go_with_one_warning()
    {
        using var rig = new AnalyticsRig(new FennickAnalyticsSettings { TablePrefix = "t", MaxPendingEvents = 5 }, consent: null);
        rig.Log(8);
        rig.Log(2, "newest");
        Assert.Equal(5, rig.Queue.Count);
        Assert.Equal(["e", "e", "e", "newest", "newest"], rig.Queue.Snapshot().Select(e => e.EventName));
        Assert.Single(rig.Run.Log.Of(LogType.Warning), m => m.StartsWith("[FennickAnalytics] The event queue is full", StringComparison.Ordinal));
    }

    [Fact]
    public void A_send_has_the_time_out_of_the_settings()
    {
        using var rig = new AnalyticsRig(new FennickAnalyticsSettings { TablePrefix = "t", SendTimeoutSeconds = 7 });
        rig.Log(1);
        rig.Seconds(10.5);
        Assert.Equal(7, Assert.Single(rig.Collector.Posts).TimeoutSeconds);
        Assert.EndsWith("/events", rig.Collector.Posts[0].Url, StringComparison.Ordinal);
        Assert.Equal("t", rig.Collector.Posts[0].Batch.TablePrefix);
    }

    [Fact]
    public void An_event_logged_on_another_thread_is_sent_from_the_main_thread()
    {
        using var rig = new AnalyticsRig();
        int main = Environment.CurrentManagedThreadId;
        var worker = new Thread(() => rig.Log(1000));
        worker.Start();
        worker.Join();
        rig.Seconds(0.5);
        Assert.Single(rig.Collector.Posts);
        rig.Seconds(100);
        Assert.All(rig.Collector.Posts, p => Assert.Equal(main, p.ThreadId));
        Assert.Equal(1000, Sent(rig).Count());
    }

    [Fact]
    public void A_silent_collector_is_given_up_after_the_time_out_and_the_events_stay()
    {
        // The collector answers only when the test is done with it, so only the send's own time-out can end the post.
        using var answer = new ManualResetEventSlim();
        using var server = new DunmereTests.Core.LoopbackHttpServer((request, response) =>
        {
            if (request.Url!.AbsolutePath == "/events")
                answer.Wait(TimeSpan.FromSeconds(60));
        });
        var settings = new FennickAnalyticsSettings { TablePrefix = "t", SendTimeoutSeconds = 1, CollectorAddress = server.Address + "/" };
        using var rig = new AnalyticsRig(settings, transport: new FennickAnalyticsPackage.Internal.WebAnalyticsTransport());
        rig.Log(2);
        rig.Seconds(10.5);
        Assert.True(rig.Queue.IsSending);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        bool GivenUp() => rig.Run.Log.Of(LogType.Warning).Contains("[FennickAnalytics] POST request failed with status code 0.");
        // A frame is a tenth of a second of the game's clock: few frames to a second of real time, so that waiting
        // on a busy machine does not run the game's clock on to where the queue logs events of its own.
        while (!GivenUp() && watch.Elapsed.TotalSeconds < 30)
        {
            rig.Run.Step();
            Thread.Sleep(50);
        }
        Assert.True(GivenUp(), "the post was not given up while the collector kept silent");
        // A second's time-out, on a machine that may be busy with other tests: far from the silence's minute.
        Assert.True(watch.Elapsed.TotalSeconds < 15, "the post was not given up after its time-out");
        answer.Set();
        Assert.Equal(2, rig.Queue.Count);
    }
}
