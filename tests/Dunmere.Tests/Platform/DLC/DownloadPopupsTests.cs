/*
 * Drives the download prompt on an island, the choice popup and the progress popup through a real
 * UI state machine and a content server that runs inside the test. The constructor starts the
 * server, pretends to be on wifi and builds the UI; tests then register a manager, open an island
 * and move the scheduler forward by hand until the expected state is current. Manager, Island,
 * OpenChoice and StartDownload build on one another in that order, because an island looks for the
 * registered manager as it opens. The popup count, the reachability function and the service
 * locator are static, so Dispose puts them back for the next test.
 */
using System.Text;
using Device.Network;
using Pell.DLC;
using Stage;
using VARNE.Core;
using VARNE.Scheduling;

namespace DunmereTests.Platform.DLC;

/// <summary>The prompt on an island, the choice popup and the progress popup, against the content server.</summary>
public sealed class DownloadPopupsTests : IDisposable
{
    /// <summary>
    /// The three lengths differ so that a byte total tells which files were chosen: 3000 + 5000 +
    /// 2000 = 10000 for everything, 8000 for the backgrounds alone, 7000 when the first file is
    /// already stored.
    /// </summary>
    static readonly byte[] First = Encoding.ASCII.GetBytes(new string('a', 3000));
    static readonly byte[] Second = Encoding.ASCII.GetBytes(new string('b', 5000));
    static readonly byte[] Tune = Encoding.ASCII.GetBytes(new string('m', 2000));

    readonly DlcRig _rig = new();
    readonly GameUIBuilder _ui;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the function as it was
    /// before the constructor replaces it.
    /// </summary>
    readonly Func<NetworkReachability> _reachBefore = DownloadChoicePopupState.Reachability;

    public DownloadPopupsTests()
    {
        GUIView.PopupCount = 0;
        _rig.Serve();
        DownloadChoicePopupState.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        _ui = GameUIBuilder.Build();
        Step(3);
    }

    public void Dispose()
    {
        DownloadChoicePopupState.Reachability = _reachBefore;
        ServiceLocator.UnregisterServiceObject<DLCManager>();
        _rig.Dispose();
        GUIView.PopupCount = 0;
    }

    State? Current => _ui.Fsm.CurrentState;

    /// <summary>
    /// Each frame adds 0.05 seconds of scheduler time and then runs one pass, so Step(10) covers
    /// half a second and Step(60) three seconds, however long the test really takes.
    /// </summary>
    void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _rig.Scheduler.AdvanceSeconds(0.05);
            _rig.Scheduler.Pass();
        }
    }

    /// <summary>
    /// Steps until the condition holds, and gives up with false after 20 seconds of real time so
    /// that a hang becomes a failed assertion. The condition is tested before the first step, so
    /// one that already holds costs no frame.
    /// </summary>
    bool StepUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 20)
                return false;
            Step();
            // The server answers in real time, not scheduler time; without the pause the loop
            // would race through scheduler seconds while the replies are still on their way.
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// The manager's text is the joined result of the ServeFile calls, so what it lists is what the
    /// server offers. Registering it is part of the job, because the downloader finds it through
    /// the service locator.
    /// </summary>
    DLCManager Manager(bool withContent = true)
    {
        string text = withContent
            ? _rig.ServeFile("Snow", "Bg1", "snow1.jpg", First, "Background") + _rig.ServeFile("Snow", "Bg2", "snow2.jpg", Second, "Background")
                + _rig.ServeFile("Snow", "Music", "snow.wav", Tune, "Music")
            : string.Empty;
        var manager = new DLCManager("dlc.properties", text);
        ServiceLocator.RegistorServiceObject(manager);
        return manager;
    }

    /// <summary>
    /// Opens an island and lets one frame pass. The default value needs the global prefix, since
    /// inside this class the plain name Island in an expression means this method and not the enum.
    /// </summary>
    DUNDLCDownloader Island(Island island = global::Island.Snow)
    {
        var holder = new SceneObject("Island");
        // The object stays inactive while its parts are put together, so that the island and the
        // controller reference are set before the downloader starts to work with them.
        holder.SetActive(false);
        var controller = holder.AddComponent<Dunmere>();
        controller.island = island;
        DUNDLCDownloader downloader = holder.AddComponent<DUNDLCDownloader>();
        downloader.dunmere = controller;
        holder.SetActive(true);
        Step();
        return downloader;
    }

    /// <summary>
    /// Calls ShowPopup directly and so skips the two-second delay that an island otherwise waits
    /// before it asks.
    /// </summary>
    DownloadChoicePopupState OpenChoice()
    {
        Manager();
        DUNDLCDownloader downloader = Island();
        downloader.ShowPopup();
        Assert.True(StepUntil(() => Current is DownloadChoicePopupState));
        return (DownloadChoicePopupState)Current!;
    }

    DownloadProgressPopupState StartDownload(bool background, bool music)
    {
        OpenChoice().StartDownload(background, music);
        Assert.True(StepUntil(() => Current is DownloadProgressPopupState));
        return (DownloadProgressPopupState)Current!;
    }

    [Fact]
    public void The_island_asks_two_seconds_after_it_opens_and_marks_the_settings_button_until_then()
    {
        Manager();
        DUNDLCDownloader downloader = Island();

        Assert.False(downloader.IsDone);
        Assert.False(_ui.Hud.DLCDone);
        Assert.Equal(10000L, downloader.Group!.RemainingDownloadSize);
        // Together with the frame inside Island this makes 0.55 seconds, well short of the two
        // seconds, so the HUD must still be current.
        Step(10);
        Assert.IsType<HUDState>(Current);

        Assert.True(StepUntil(() => Current is DownloadChoicePopupState));
        var view = (DownloadChoicePopupView)Current!.View!;
        Assert.True(view.BackgroundChecked && view.MusicChecked);
        Assert.True(view.backgroundChoiceParent!.ActiveSelf && view.musicChoiceParent!.ActiveSelf);
        Assert.Equal("download_manager_island_and_soundtrack_available", view.subtitleLocalize!.Key);
        // Once the question is on screen the delayed call must no longer be pending, or it would
        // ask a second time.
        Assert.False(downloader.IsInvoking(nameof(DUNDLCDownloader.TryShow)));
    }

    [Fact]
    public void Dont_ask_postpones_the_question_three_days_across_islands()
    {
        DownloadChoicePopupState choice = OpenChoice();
        // Read just before the answer, because the postponement counts from that moment: 3 x 24 x
        // 3600 = 259200 seconds. The sum is checked both in the static field and in the player's
        // storage.
        double now = Timing.UtcNow;

        choice.DontAsk();
        Assert.True(StepUntil(() => Current is HUDState));

        Assert.Equal(now + 259200, DUNDLCDownloader.AllowedToAskTimestamp, 3);
        Assert.Equal(now + 259200, (double)VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Player)!.Root[DUNDLCDownloader.TimestampKey]!, 3);
        DUNDLCDownloader next = Island();
        // Sixty frames are three seconds, longer than the delay, so a question that was still
        // scheduled would have appeared by now.
        Step(60);
        Assert.IsType<HUDState>(Current);
        Assert.False(next.IsInvoking(nameof(DUNDLCDownloader.TryShow)));
        // Some time has passed since the answer, so the logged remainder may read 3 or a little
        // under it.
        Assert.Contains(_rig.Log.Of(LogType.Log), l => l.StartsWith("Will ask in 3", StringComparison.Ordinal) || l.StartsWith("Will ask in 2.9", StringComparison.Ordinal));
        Assert.False(_ui.Hud.DLCDone);
    }

    /// <summary>
    /// The two cases end differently: a manager that lists nothing for the island makes the
    /// downloader done and clears the HUD, while a missing manager leaves it not done, with a
    /// warning on opening and an error when the popup is asked for.
    /// </summary>
    [Fact]
    public void An_island_without_content_or_without_a_manager_asks_nothing()
    {
        Manager(withContent: false);
        DUNDLCDownloader empty = Island();
        Step(60);

        Assert.True(empty.IsDone);
        Assert.True(_ui.Hud.DLCDone);
        Assert.IsType<HUDState>(Current);

        ServiceLocator.UnregisterServiceObject<DLCManager>();
        DUNDLCDownloader none = Island();
        Assert.False(none.IsDone);
        Assert.Contains("No DLC manager found", _rig.Log.Of(LogType.Warning));
        none.ShowPopup();
        Assert.Contains("Group is null", _rig.Log.Of(LogType.Error));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "no_internet_connection")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "download_manager_no_wifi")]
    public void Without_wifi_the_player_confirms_first_and_confirming_starts_the_download(NetworkReachability reach, string title)
    {
        // Replaces the wifi answer given by the constructor; it has to happen before
        // StartDownload, which decides whether to ask for confirmation.
        DownloadChoicePopupState.Reachability = () => reach;
        OpenChoice().StartDownload(true, false);

        Assert.True(StepUntil(() => Current is GenericPopupState));
        var confirm = (GenericPopupState)Current!;
        Assert.Equal(Localization.GetText(title), confirm.Title);
        Assert.Equal(Localization.GetText("download_manager_mobile_data_confirm"), confirm.Body);
        confirm.GreenButton();

        Assert.True(StepUntil(() => Current is DownloadProgressPopupState));
        var progress = (DownloadProgressPopupState)Current!;
        // 3000 + 5000, as the music was left out; the choice made before the confirmation has to
        // survive the detour through the generic popup.
        Assert.Equal(8000L, progress.TotalSize);
    }

    [Fact]
    public void Choosing_nothing_keeps_the_choice_open()
    {
        DownloadChoicePopupState choice = OpenChoice();

        choice.StartDownload(false, false);
        // One second of scheduler time, enough for a wrongly started transition to show.
        Step(20);

        Assert.Same(choice, Current);
        Assert.Contains("No download groups selected!", _rig.Log.Of(LogType.Error));
    }

    [Fact]
    public void A_failed_file_offers_retry_which_fetches_only_what_is_missing_and_finishing_loads_the_new_files()
    {
        Manager();
        DUNDLCDownloader downloader = Island();
        downloader.ShowPopup();
        Assert.True(StepUntil(() => Current is DownloadChoicePopupState));
        ((DownloadChoicePopupState)Current!).StartDownload(true, true);
        Assert.True(StepUntil(() => Current is DownloadProgressPopupState));
        var progress = (DownloadProgressPopupState)Current!;
        Assert.Equal(10000L, progress.TotalSize);
        Assert.True(StepUntil(() => !progress.IsDownloading));
        Assert.True(progress.DownloadedSize == 10000L);

        // Two of the three files gone again, and the server fails the next one once.
        File.Delete(DLCManager.AbsolutePath("snow2.jpg"));
        File.Delete(DLCManager.AbsolutePath("snow.wav"));
        // The write time is the evidence that the retry leaves this file alone: fetching it again
        // would store it anew and change the time.
        DateTime storedAt = File.GetLastWriteTimeUtc(DLCManager.AbsolutePath("snow1.jpg"));
        progress.ClosePopup();
        Assert.True(StepUntil(() => Current is HUDState));
        _rig.Mode("500", 1);
        // The group still counts the deleted files as stored until it is checked again; after that
        // 5000 + 2000 = 7000 bytes are missing.
        downloader.Check();
        downloader.ShowPopup();
        Assert.True(StepUntil(() => Current is DownloadChoicePopupState));
        ((DownloadChoicePopupState)Current!).StartDownload(true, true);
        Assert.True(StepUntil(() => Current is DownloadProgressPopupState));
        progress = (DownloadProgressPopupState)Current!;
        Assert.Equal(7000L, progress.TotalSize);
        Assert.True(StepUntil(() => !progress.IsDownloading));
        var view = (DownloadProgressPopupView)progress.View!;
        // One failed request leaves zero bytes, so the run ends at the first failure instead of
        // going on to the other file.
        Assert.Equal(0L, progress.DownloadedSize);
        Assert.Equal("download_manager_notice", view.titleLocalize!.Key);
        Assert.True(view.greenButtonParent!.ActiveSelf);
        Assert.Equal("download_manager_retry", view.greenButtonLocalize!.Key);

        progress.GreenButton();
        Assert.True(progress.IsDownloading);
        // Pressed again while the retry is running, the button must log an error and leave the
        // running download to finish, not start a second one beside it.
        progress.GreenButton();
        Assert.Contains("Retry: download routine was still running", _rig.Log.Of(LogType.Error));
        Assert.True(StepUntil(() => !progress.IsDownloading));

        Assert.Equal((7000L, 1f), (progress.DownloadedSize, progress.Progress));
        Assert.Equal("100%", DunmereTests.UI.SettingsRig.Plain(view.progressLabel!.Text));
        Assert.False(view.redButtonParent!.ActiveSelf);
        Assert.Equal("ok", view.greenButtonLocalize.Key);
        Assert.Equal(storedAt, File.GetLastWriteTimeUtc(DLCManager.AbsolutePath("snow1.jpg")));
        Assert.True(_ui.Hud.DLCDone);
        Assert.True(downloader.IsDone);

        // The same button now carries the ok label and closes the popup, since nothing is left to
        // retry.
        progress.GreenButton();
        Assert.True(StepUntil(() => Current is HUDState));
    }

    [Fact]
    public void Declining_the_cancel_question_keeps_the_download_running_and_cancelling_stops_it()
    {
        DLCDownloadTask.TimeoutSeconds = 3;
        // The held-up request keeps the download running long enough for both questions to be
        // asked and answered.
        _rig.Mode("stall", 1);
        DownloadProgressPopupState progress = StartDownload(true, false);
        Assert.True(progress.IsDownloading);

        // The window's close button asks the same question while files are still coming.
        ((DownloadProgressPopupView)progress.View!).OnCloseClicked();
        Step();
        var confirm = Assert.IsType<GenericPopupState>(Current);
        Assert.Equal(Localization.GetText("download_manager_download_hd_content"), confirm.Title);
        confirm.GreenButton();
        // The very same state object has to come back; a new progress popup would have lost track
        // of the running download.
        Assert.True(StepUntil(() => ReferenceEquals(Current, progress)));
        Assert.True(progress.IsDownloading);

        progress.CancelRequested();
        Step();
        ((GenericPopupState)Current!).RedButton();
        Assert.True(StepUntil(() => Current is HUDState));
        Assert.False(progress.IsDownloading);
        Assert.DoesNotContain(_rig.Log.Of(LogType.Error), e => e.StartsWith("Leave:", StringComparison.Ordinal));
        // The cancelled file must not appear under its final name, where it could pass for a
        // finished download.
        Assert.False(File.Exists(DLCManager.AbsolutePath("snow1.jpg")));
    }
}
