/*
 * Checks the consent flow from the dialog's answer to the analytics queue, the answer file and the
 * consent record, with ScriptedConsentView in place of the dialog. A test sets the view's next
 * reaction, runs the consent routine for a number of frames through Run, and reads the answer from
 * ConsentRequester and the gate from the queue. The view, the requester and the consent manager
 * are static, so they are reset before and after each test. Resetting the requester alone within a
 * test plays the next start, with the answer file still in place.
 */
using Device.Consent;
using DunmereTests.Analytics;
using Stage;
using Velmora.Consent;

namespace DunmereTests.Platform;

/// <summary>The terms-consent dialog at start-up, its answer file, and what the answer lets the analytics do.</summary>
public sealed class TermsConsentTests : IDisposable
{
    readonly ITermsConsentView _viewWas = TermsConsentDevice.View;
    /// <summary>
    /// Until a test sets Next, the view accepts, because Accept is the first value of its enum.
    /// </summary>
    readonly ScriptedConsentView _view = new();

    public TermsConsentTests()
    {
        TermsConsentDevice.View = _view;
        ConsentRequester.Reset();
        DUN.VelmoraConsentManager.Reset();
    }

    public void Dispose()
    {
        TermsConsentDevice.View = _viewWas;
        ConsentRequester.Reset();
        DUN.VelmoraConsentManager.Reset();
    }

    /// <summary>
    /// Returns whether the routine ended within the given frames. A routine still waiting for an
    /// answer gives false and is stopped when the runner is released.
    /// </summary>
    static bool Run(AnalyticsRig rig, System.Collections.IEnumerator routine, int frames = 10)
    {
        var runner = Routines.RoutineRunner.CreateRuntime("test");
        bool done = false;
        runner.StartRoutine(Wrap(routine, () => done = true));
        rig.Run.Step(frames);
        runner.Release();
        return done;
    }

    static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator routine, Action done)
    {
        // The runner finishes the inner routine before resuming here, so the callback marks its
        // true end.
        yield return routine;
        done();
    }

    [Theory]
    // script, routine ends, answer kept, analytics gate, events left in the queue
    [InlineData(ScriptedConsentView.Script.Accept, true, true, true, 0)]
    [InlineData(ScriptedConsentView.Script.Decline, true, false, false, 0)]
    // A dialog that cannot show counts as not given: start-up goes on and the events keep waiting.
    [InlineData(ScriptedConsentView.Script.CannotShow, true, null, null, 3)]
    public void The_answer_decides_what_the_collector_gets(ScriptedConsentView.Script script, bool ends, bool? answer, bool? gate, int left)
    {
        using var rig = new AnalyticsRig(consent: null);
        rig.Log(3);
        _view.Next = script;
        Assert.Equal(ends, Run(rig, DUN.VelmoraConsentManager.RequestConsentRoutine()));
        Assert.Equal(answer, ConsentRequester.Instance.Answer);
        Assert.Equal(gate, rig.Queue.TermsConsent);
        // Gives the queue time to send; checked at once, events still waiting could not be told
        // from events held back.
        rig.Seconds(11);
        Assert.Equal(left, rig.Queue.Count);
        // Separates sent from discarded: accepting and declining both leave 0 events in the queue,
        // but only accepting brings 3 to the collector.
        Assert.Equal(gate == true ? 3 : 0, rig.Collector.EventNames.Count(n => n == "e"));
        if (script == ScriptedConsentView.Script.CannotShow)
            Assert.Contains(rig.Run.Log.Of(LogType.Error), m => m.StartsWith("[AndroidConsentRequester] Failed to call 'ShowConsentDialog'.\n ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_dialog_shows_until_the_player_accepts_and_never_after()
    {
        using var rig = new AnalyticsRig(consent: null);
        _view.Next = ScriptedConsentView.Script.Decline;
        Run(rig, DUN.VelmoraConsentManager.RequestConsentRoutine());
        _view.Next = ScriptedConsentView.Script.Wait;
        // False shows that start-up is held while the dialog waits. A second showing after the
        // refusal proves that a stored refusal does not count as settled.
        Assert.False(Run(rig, DUN.VelmoraConsentManager.RequestConsentRoutine(), 30));
        Assert.Equal(2, _view.Shown.Count);
        Assert.Equal("By choosing Accept you agree to our Terms of Service and Privacy Policy.", _view.Shown[0].Message);
        Assert.Equal(TermsConsentDevice.TermsAddress, _view.Shown[0].TermsAddress);

        _view.Next = ScriptedConsentView.Script.Accept;
        Assert.True(Run(rig, DUN.VelmoraConsentManager.RequestConsentRoutine()));
        Assert.True(ConsentRequester.Instance.HasConsent);
        long answered = ConsentRequester.Instance.ConsentRequestTimeStamp;
        Assert.True(answered > 0);

        // The next start: the answer is read from the file, no dialog, and events go.
        ConsentRequester.Reset();
        // Restarts the analytics without a given consent, so the queue's true below can only come
        // from the stored answer. The count of showings stays at 3 and the time is the one of the
        // first acceptance, not of this start.
        rig.Restart(consent: null);
        Assert.True(Run(rig, DUN.VelmoraConsentManager.RequestConsentRoutine()));
        Assert.Equal(3, _view.Shown.Count);
        Assert.Equal(answered, ConsentRequester.Instance.ConsentRequestTimeStamp);
        Assert.True(rig.Queue.TermsConsent);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    public void Only_the_exact_text_true_is_an_acceptance(string message, bool expected)
    {
        using var rig = new AnalyticsRig(consent: null);
        // Starts as null so that an event that never arrives fails the test instead of passing for
        // a refusal.
        bool? received = null;
        ConsentRequester.ConsentReceivedEvent += success => received = success;
        ConsentRequester.OnCallbackReceived(message);
        rig.Run.Step(2);
        Assert.Equal(expected, received);
    }

    [Fact]
    public void The_record_is_sent_once_per_run_with_the_answer_time()
    {
        using var storage = new DunmereTests.Persistence.StorageFolder();
        using var rig = new AnalyticsRig(consent: null);
        // The install id is cached statically; clearing it makes the id come from this test's
        // storage folder, and clearing it again at the end keeps it from later tests.
        DUN.InstallId.ResetCache();
        _view.Next = ScriptedConsentView.Script.Accept;
        Run(rig, DUN.VelmoraConsentManager.RequestConsentRoutine());
        // A loopback address keeps the record on this machine. The test looks at the prepared data
        // and the logged event, not at a reply.
        VelmoraConsent.ConsentAPI.ServerAddress = "http://127.0.0.1:1/";
        try
        {
            DUN.VelmoraConsentManager.TrySendDataToServer();
            // The second call in the same run must not log another consent_changed event, which
            // the Single check below confirms.
            DUN.VelmoraConsentManager.TrySendDataToServer();
            // The requester keeps the answer time as milliseconds since the Unix epoch, while the
            // record holds a DateTime; 1000 would be one second past midnight on 1 January 1970.
            var expected = DateTime.UnixEpoch.AddMilliseconds(ConsentRequester.Instance.ConsentRequestTimeStamp);
            Assert.Equal(VelmoraConsent.ConsentStatus.Given, DUN.VelmoraConsentManager.ConsentApi.Data.Status);
            Assert.Equal(expected, DUN.VelmoraConsentManager.ConsentApi.Data.Timestamp);
            Assert.Equal(DUN.InstallId.UniqueInstallId, DUN.VelmoraConsentManager.ConsentApi.Data.Ids.InstallId);
            Assert.Single(rig.Queue.Snapshot(), e => e.EventName == "consent_changed");
        }
        finally
        {
            DUN.InstallId.ResetCache();
            VelmoraConsent.ConsentAPI.ServerAddress = null;
        }
    }
}
