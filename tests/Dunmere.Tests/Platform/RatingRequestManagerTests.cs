/*
 * Drives the two-stage rating request through a headless host with fake bindings and its own
 * storage folder. ScriptedManager replaces the screen check and the popup drawing, so a test
 * decides whether the screen is calm and answers by invoking the stored button actions. A test
 * sets the kept values on R, calls NotifyInterestingEvent through NoticeAndWait, steps frames
 * until the routine has ended, then checks popups, storage and opened store pages. The kept values
 * are static properties over the player storage, so they must be set after the storage folder
 * exists, which the field initializers ensure.
 */
using System.Diagnostics;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Core;
using VARNE.Storage;
using VARNEEngine;
using R = VARNEEngine.RatingRequestManager;

namespace DunmereTests.Platform;

/// <summary>The rating request: its gates, its two popups and their answers, and the values it keeps.</summary>
public sealed class RatingRequestManagerTests : IDisposable
{
    /// <summary>
    /// The moment the gate cases count back from; a shown popup must store a time within ten
    /// seconds of it.
    /// </summary>
    static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    readonly StorageFolder _folder = new();
    readonly HeadlessHost _host = new();
    readonly FakeNativeBindings _bindings = new();
    readonly SceneObject _loading = new("loading");

    public void Dispose()
    {
        _bindings.Dispose();
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The raw player values, for checking the stored form and planting legacy entries without
    /// going through R's properties.
    /// </summary>
    static Dictionary<string, object?> PlayerRoot => Storage.Get(StorageLifecycle.Player)!.Root;

    /// <summary>The two stages with popups the test answers: each shown popup is kept with its buttons.</summary>
    sealed class ScriptedManager(Component component, FakeNativeBindings bindings)
        : DefaultTwoStageRatingRequestManager(component, bindings, new Messenger(), "com.velmora.koralune", 93965, "Koralune")
    {
        public bool Calm { get; set; } = true;

        /// <summary>
        /// Counts how often the routine asks whether the screen is calm, which is how the limit of
        /// thirty checks is measured.
        /// </summary>
        public int Checks { get; private set; }

        public List<(string Title, string Icon, string Text, string Yes, string No, Action? YesAction, Action? NoAction, Action? Dismiss)> Popups { get; } = [];

        protected override bool IsRatingRequestPopupConvenient()
        {
            Checks++;
            return Calm;
        }

        protected override void ShowPopup(string title, string iconKey, string description, string yesText, string noText, Action? yes, Action? no, Action? dismiss) =>
            Popups.Add((title, iconKey, description, yesText, noText, yes, no, dismiss));
    }

    /// <summary>
    /// The manager gets a component on the loading scene object, which one test destroys to prove
    /// the routine does not depend on it. The session length is a delegate, so a case can sit on
    /// either side of that gate without waiting.
    /// </summary>
    ScriptedManager Manager(double sessionSeconds = 120)
    {
        var manager = new ScriptedManager(_loading.AddComponent<DUN.RoutineRunnerComponent>(), _bindings) { SessionSeconds = () => sessionSeconds };
        return manager;
    }

    /// <summary>Notices, then runs 45 s of frames, enough for the longest wait and every check.</summary>
    void NoticeAndWait(R manager)
    {
        manager.NotifyInterestingEvent();
        // 45 * 30 is 1350 frames, that is 30 frames for each second. A shorter run could end while
        // the attempt is still pending and make a missing popup look like a closed gate.
        _host.Step(45 * 30);
    }

    [Theory]
    // interesting, days since last shown (null: never), session seconds, last version reviewed -> popup
    [InlineData(true, null, 120.0, 0, true)]
    [InlineData(false, null, 120.0, 0, false)]
    [InlineData(true, null, 30.0, 0, false)]
    [InlineData(true, 5.0, 120.0, 0, false)]
    [InlineData(true, 8.0, 120.0, 0, true)]
    [InlineData(true, null, 120.0, 90000, false)]
    public void A_notice_shows_the_first_popup_only_when_every_gate_holds(bool interesting, double? daysSinceShown, double session, int reviewed, bool shown)
    {
        R.UserInterestingForReview = interesting;
        // Null leaves the value unset, which reads as DateTime.MinValue and so passes the
        // waiting-time gate. With 5.0 the last popup was on 24 February and blocks; with 8.0 it
        // was on 21 February and does not.
        if (daysSinceShown is { } days)
            R.LastShown = Now.AddDays(-days);
        // The case with 90000 is blocked although the manager runs as version 93965, so a review
        // of an older version still counts.
        R.LastVersionReviewed = reviewed;
        ScriptedManager manager = Manager(session);

        NoticeAndWait(manager);

        Assert.Equal(shown ? 1 : 0, manager.Popups.Count);
        // Whether or not a popup came, the attempt must be over; a pending one would show that the
        // wait was too short.
        Assert.False(manager.TryPending);
        if (shown)
            Assert.Equal(Now, R.LastShown, TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void Yes_and_yes_opens_the_store_page_and_no_popup_comes_again_in_any_version()
    {
        R.UserInterestingForReview = true;
        ScriptedManager manager = Manager();
        NoticeAndWait(manager);

        var first = manager.Popups.Single();
        Assert.Equal((Localization.GetText("rating_appreciate_your_feedback"), "icon"), (first.Title, first.Icon));
        Assert.Equal(string.Format(Localization.GetText("rating_do_like_playing"), "Koralune"), first.Text);
        first.YesAction!();
        // The second popup is added while the first one's yes action runs, so it can be read
        // without stepping a frame.
        var second = manager.Popups[1];
        Assert.Equal(("fivestar_icon", Localization.GetText("thank_you"), Localization.GetText("rating_yeah_sure")), (second.Icon, second.Title, second.Yes));
        second.YesAction!();

        Assert.Equal(["com.velmora.koralune"], _bindings.RatedApps);
        // The running version is stored once the store page opens, and that value is what closes
        // the gate from then on.
        Assert.Equal(93965, R.LastVersionReviewed);
        Assert.False(manager.MayShowReviewPopup);
    }

    [Theory]
    // which answer ends the interest: no on the first (then the feedback popup), dismissing either, no on the second
    [InlineData("first no", 2)]
    [InlineData("first dismiss", 1)]
    [InlineData("second no", 2)]
    [InlineData("second dismiss", 2)]
    public void Every_refusal_clears_the_interest_and_only_no_on_the_first_shows_the_feedback_address(string answer, int popups)
    {
        R.UserInterestingForReview = true;
        ScriptedManager manager = Manager();
        NoticeAndWait(manager);

        var first = manager.Popups[0];
        // Answers on the second popup must first pass through yes on the first, so both share the
        // default branch. That is why "second dismiss" expects 2 popups while "first dismiss"
        // expects 1.
        switch (answer)
        {
            case "first no":
                first.NoAction!();
                break;
            case "first dismiss":
                first.Dismiss!();
                break;
            default:
                first.YesAction!();
                (answer == "second no" ? manager.Popups[1].NoAction : manager.Popups[1].Dismiss)!();
                break;
        }

        Assert.Equal(popups, manager.Popups.Count);
        Assert.False(R.UserInterestingForReview);
        Assert.Empty(_bindings.RatedApps);
        if (answer == "first no")
        {
            var feedback = manager.Popups[1];
            Assert.Equal(string.Format(Localization.GetText("rating_feedback_at"), "feedback@velmora.example"), feedback.Text);
            // The feedback popup only informs: it has neither a yes nor a dismiss action that
            // could start a further stage.
            Assert.Null(feedback.YesAction);
            Assert.Null(feedback.Dismiss);
        }
    }

    [Fact]
    public void A_screen_that_never_calms_drops_the_attempt_after_thirty_checks_and_keeps_last_shown()
    {
        R.UserInterestingForReview = true;
        ScriptedManager manager = Manager();
        manager.Calm = false;

        NoticeAndWait(manager);

        // One notice gives at most thirty checks. LastShown stays at its minimum, so an attempt
        // the player never saw does not start the waiting time.
        Assert.Equal(30, manager.Checks);
        Assert.Empty(manager.Popups);
        Assert.Equal(DateTime.MinValue, R.LastShown);
        Assert.False(manager.TryPending);
        Assert.Contains("Trying to show get rated popup.", _host.Of(LogType.Log));
    }

    [Fact]
    public void The_routine_outlives_the_loading_screen_that_built_the_manager()
    {
        R.UserInterestingForReview = true;
        ScriptedManager manager = Manager();
        // The loading scene goes when the game scene opens; the next notice must still reach the player.
        SceneObject.Destroy(_loading);
        // Lets a frame pass with the scene object gone before the notice, so the routine cannot
        // start on the component the manager was built with.
        _host.Step();

        NoticeAndWait(manager);

        Assert.Single(manager.Popups);
    }

    [Fact]
    public void A_new_event_token_from_the_server_makes_the_player_interesting()
    {
        ScriptedManager manager = Manager();
        // The first list holds t2 and the second does not, so t2 is the new token that raises the
        // interest.
        ZedrinServerEventHandler.HandleAdjust("reg,t2", "reg");

        Assert.True(R.UserInterestingForReview);
        Assert.Contains("Recieved new event token! Token: t2", _host.Of(LogType.Log));
        // Keeps the manager reachable until the end, so the collector cannot take it while the
        // server event is being handled.
        GC.KeepAlive(manager);
    }

    [Fact]
    public void Last_shown_is_kept_in_the_binary_date_form_and_a_legacy_text_is_read_once()
    {
        R.LastShown = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // This is DateTime.ToBinary: 638396640000000000 ticks for 1 January 2024 plus
        // 4611686018427387904, the bit that marks UTC. Changing the form would make values already
        // saved unreadable.
        Assert.Equal(5250082658427387904L, PlayerRoot[R.LastShownKey]);

        PlayerRoot.Remove(R.LastShownKey);
        PlayerRoot[R.LegacyLastShownKey] = "02/14/2025 09:30:00";
        // The getter does the migration: it parses the text month first, writes the new key and
        // removes the old one. DateTime equality compares ticks only, so the kind is not checked
        // here.
        Assert.Equal(new DateTime(2025, 2, 14, 9, 30, 0), R.LastShown);
        Assert.False(PlayerRoot.ContainsKey(R.LegacyLastShownKey));
        Assert.True(PlayerRoot.ContainsKey(R.LastShownKey));

        PlayerRoot.Remove(R.LastShownKey);
        PlayerRoot[R.LegacyLastShownKey] = "not a date";
        // Text that cannot be parsed reads as never shown, and the legacy key still goes, so it is
        // not parsed again.
        Assert.Equal(DateTime.MinValue, R.LastShown);
        Assert.False(PlayerRoot.ContainsKey(R.LegacyLastShownKey));
    }

    [Fact]
    public void The_kept_values_are_read_back_by_a_fresh_process()
    {
        R.UserInterestingForReview = true;
        R.LastVersionReviewed = 93965;
        R.LastShown = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The child process sees only what is on disk, so the values must be written out before it
        // starts.
        Storage.SaveAll();

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in (string[])[Path.Combine(AppContext.BaseDirectory, "StorageCrashChild.dll"), "player", _folder.Root, R.LastShownKey, R.UserInterestingForReviewKey, R.LastVersionReviewedKey])
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        // Output is read to its end before waiting, because a child blocked on a full pipe would
        // not exit. The expected lines follow the order of the keys in the arguments.
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));

        Assert.Equal(
            [R.LastShownKey + "=5250082658427387904", R.UserInterestingForReviewKey + "=True", R.LastVersionReviewedKey + "=93965"],
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
