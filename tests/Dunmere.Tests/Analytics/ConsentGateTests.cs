/*
 * Checks the gate between the event queue and the scripted collector for the three states of
 * consent: null holds events in the queue, true lets them go, false clears them and drops new
 * ones. Time passes only through rig.Seconds, so an empty list of posts means that due sends were
 * held back.
 */
using FennickAnalyticsPackage;

namespace DunmereTests.Analytics;

/// <summary>No event reaches the collector before the terms consent, nor after a refusal.</summary>
public class ConsentGateTests
{
    [Fact]
    public void Events_wait_for_the_answer_and_go_once_consent_is_given()
    {
        using var rig = new AnalyticsRig(consent: null);
        rig.Log(1000);
        // Three send intervals, with the queue at the length that would otherwise send at once.
        rig.Seconds(30);
        Assert.Empty(rig.Collector.Posts);
        Assert.Equal(1000, rig.Queue.Count);

        // They also wait in the file across a restart before the answer.
        FennickAnalytics.Save();
        rig.Restart(consent: null);
        rig.Seconds(15);
        Assert.Empty(rig.Collector.Posts);
        Assert.Equal(1000, rig.Queue.Count);

        FennickAnalytics.SetTermsConsent(true);
        // Batches hold up to 101 events, so 1000 take ten: one at once and nine more at ten-second
        // intervals.
        rig.Seconds(100);
        Assert.Equal(1000, rig.Collector.EventNames.Count(n => n == "e"));
    }

    [Fact]
    public void A_refusal_empties_the_queue_and_keeps_nothing_while_it_stands()
    {
        using var rig = new AnalyticsRig(consent: null);
        rig.Log(10);
        FennickAnalytics.SetTermsConsent(false);
        Assert.Equal(0, rig.Queue.Count);
        rig.Log(10);
        FennickAnalytics.TrySendFirstOpen();
        Assert.Equal(0, rig.Queue.Count);
        FennickAnalytics.Save();
        rig.Restart(consent: false);
        rig.Seconds(70);
        Assert.Empty(rig.Collector.Posts);
        Assert.Equal(0, rig.Queue.Count);
    }

    [Fact]
    public void A_refusal_during_a_send_keeps_the_batch_from_counting_as_sent()
    {
        using var rig = new AnalyticsRig();
        // Leaves the post unanswered, so that the refusal falls in the middle of the send.
        rig.Collector.Hold = true;
        rig.Log(5);
        rig.Seconds(10.5);
        Assert.True(rig.Queue.IsSending);
        FennickAnalytics.SetTermsConsent(false);
        rig.Collector.Hold = false;
        rig.Seconds(20);
        Assert.Single(rig.Collector.Posts);
        Assert.Equal(0, rig.Queue.Count);
    }
}
