/*
 * Covers the two download popups, the choice of parts and the progress display, both built into
 * one SettingsRig with recording states behind them. Most tests call the view's setup and button
 * methods directly, without opening the popup, and read the widgets or the recorded calls. The
 * choice view takes the byte sizes still to download for background and music, and everything it
 * shows follows from those two numbers. The layout test also needs rig steps before it measures,
 * and the overlay test opens the popup for real.
 */
namespace DunmereTests.UI.Offers;

public sealed class DownloadPopupViewTests : IDisposable
{
    readonly SettingsRig _s;
    RecordingChoiceState? _choice;
    RecordingProgressState? _progress;

    /// <summary>
    /// Both popups are built inside the rig's callback, so _choice and _progress are set once the
    /// constructor returns.
    /// </summary>
    public DownloadPopupViewTests() => _s = new SettingsRig(ui =>
    {
        _choice = DownloadPopupViewsBuilder.BuildChoice<RecordingChoiceState>(ui.Fsm, ui.Root);
        _progress = DownloadPopupViewsBuilder.BuildProgress<RecordingProgressState>(ui.Fsm, ui.Root);
    });

    DownloadChoicePopupView Choice => (DownloadChoicePopupView)_choice!.View!;

    DownloadProgressPopupView Progress => (DownloadProgressPopupView)_progress!.View!;

    /// <summary>
    /// A size of 0 means there is nothing left of that part: its row is hidden and unticked. The
    /// check boxes work only when both parts are on offer, as with 5000000 and 2000000; with a
    /// single part there is nothing to choose. With 0 and 0 the subtitle is the same as for
    /// background alone, but the download button is disabled.
    /// </summary>
    [Theory]
    [InlineData(0L, 5000000L, "download_manager_soundtrack_available", false, true, false, true)]
    [InlineData(5000000L, 0L, "download_manager_viewing_low_res", true, false, false, true)]
    [InlineData(5000000L, 2000000L, "download_manager_island_and_soundtrack_available", true, true, true, true)]
    [InlineData(0L, 0L, "download_manager_viewing_low_res", false, false, false, false)]
    public void The_offer_shows_the_parts_still_to_download_ticked_and_its_subtitle_says_which(
        long background, long music, string subtitle, bool backgroundRow, bool musicRow, bool checkBoxesEnabled, bool downloadEnabled)
    {
        Choice.SetupViews(background, music);
        Assert.Equal(subtitle, Choice.subtitleLocalize!.Key);
        Assert.Equal(backgroundRow, Choice.backgroundChoiceParent!.ActiveSelf);
        Assert.Equal(musicRow, Choice.musicChoiceParent!.ActiveSelf);
        Assert.Equal(backgroundRow, Choice.BackgroundChecked);
        Assert.Equal(musicRow, Choice.MusicChecked);
        Assert.Equal(checkBoxesEnabled, Choice.backgroundCheckButton!.IsEnabled);
        Assert.Equal(checkBoxesEnabled, Choice.musicCheckButton!.IsEnabled);
        Assert.Equal(downloadEnabled, Choice.downloadButton!.IsEnabled);
        Assert.Equal(musicRow ? DownloadChoicePopupView.CheckedSprite : DownloadChoicePopupView.UncheckedSprite, Choice.musicCheckButton.NormalSprite);
        // The size text is compared only when the background row shows, since a hidden row has no
        // size worth reading.
        if (backgroundRow)
            Assert.Equal("(" + VARNEEngine.Formatter.SizeToString(background) + ")", SettingsRig.Plain(Choice.backgroundSizeLabel!.Text));
    }

    /// <summary>
    /// The languages differ in text length and script, and Arabic is written right to left, so the
    /// row layout must hold for each of them.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Japanese")]
    [InlineData("Arabic")]
    public void Each_rows_check_box_name_and_size_stand_side_by_side_inside_the_window(string language)
    {
        // Switched before SetupViews, and stepped afterwards, so the measured rectangles belong to
        // the new texts.
        Localization.SwitchTo(language);
        Choice.SetupViews(5000000, 2000000);
        _s.Rig.Step(2);
        // Climbs two levels from the row to the frame whose children include the window sprite;
        // moving the rows in the hierarchy breaks this lookup.
        Stage.Transform frame = Choice.backgroundChoiceParent!.Transform.Parent!.Parent!;
        Stage.Widgets.Widget window = frame.SceneObject.GetComponentsInChildren<Stage.Widgets.SpriteWidget>(includeInactive: true).First(w => w.SceneObject.Name == "background");
        Stage.Rect inside = HUDView.WorldRect(window);
        foreach (Stage.SceneObject row in new[] { Choice.backgroundChoiceParent, Choice.musicChoiceParent! })
        {
            // Index 0 is the row's own widget and the rest are its descendants. The filter keeps
            // the row from being listed twice.
            Stage.Widgets.Widget[] parts = [row.GetComponent<Stage.Widgets.Widget>()!, .. row.GetComponentsInChildren<Stage.Widgets.Widget>(includeInactive: true).Where(w => w.SceneObject != row)];
            foreach (Stage.Widgets.Widget part in parts)
            {
                Stage.Rect r = HUDView.WorldRect(part);
                Assert.True(r.XMin >= inside.XMin && r.XMax <= inside.XMax, $"{row.Name}/{part.SceneObject.Name} {r} sticks out of the window {inside}");
            }
            // The row's own widget is left out, because it is the container and would overlap its
            // own contents. That shifts the indexes by one, hence parts[i + 1] in the message.
            Stage.Rect[] side = [.. parts.Skip(1).Select(HUDView.WorldRect)];
            for (int i = 0; i < side.Length; i++)
            {
                // Two spans overlap when each starts before the other ends. The comparison is
                // strict, so parts that merely touch, such as 0 to 10 and 10 to 20, pass.
                for (int j = i + 1; j < side.Length; j++)
                    Assert.False(side[i].XMin < side[j].XMax && side[j].XMin < side[i].XMax, $"{row.Name}: {parts[i + 1].SceneObject.Name} runs into {parts[j + 1].SceneObject.Name}");
            }
        }
        // The name label must show a translation and not the bare key.
        Assert.NotEqual("download_manager_island_backgrounds", SettingsRig.Plain(Choice.backgroundChoiceParent.GetComponentsInChildren<Stage.Widgets.Label>(includeInactive: true).First(l => l.SceneObject.Name == "name").Text));
    }

    [Fact]
    public void Unticking_both_parts_disables_the_download_and_the_start_gets_what_is_ticked()
    {
        Choice.SetupViews(5000000, 2000000);
        // One part is still ticked, so the download stays enabled and the green button passes on
        // False for background and True for music.
        Choice.BackgroundCheckPressed();
        Assert.True(Choice.downloadButton!.IsEnabled);
        Assert.Equal(DownloadChoicePopupView.UncheckedSprite, Choice.backgroundCheckButton!.NormalSprite);
        Choice.GreenButtonPressed();
        // Unticking the second part leaves nothing to fetch, which disables the button. The blue
        // button does not depend on the ticks.
        Choice.MusicCheckPressed();
        Assert.False(Choice.downloadButton.IsEnabled);
        Choice.BlueButtonPressed();
        Assert.Equal(["start False True", "dont ask"], _choice!.Calls);
    }

    /// <summary>
    /// 12.5 goes down to 12 and 37.5 up to 38, as both halves go to the even neighbour. 99.9
    /// becomes 100%, so the label can read 100% before the download is complete, while the bar
    /// keeps the exact value.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.999f, "100%")]
    [InlineData(1f, "100%")]
    public void The_percentage_rounds_halves_to_the_even_number(float progress, string shown)
    {
        Progress.SetProgress(progress);
        Assert.Equal(shown, SettingsRig.Plain(Progress.progressLabel!.Text));
        Assert.Equal(progress, Progress.progressBar!.Value);
    }

    [Fact]
    public void Downloading_then_failing_then_finishing_changes_title_and_buttons()
    {
        // The setup calls run in sequence on the same view, so each one must undo what the
        // previous one showed.
        Progress.SetupViews(3 * 1024 * 1024);
        Assert.Equal("download_manager_downloading", Progress.titleLocalize!.Key);
        Assert.False(Progress.subTitleParent!.ActiveSelf);
        Assert.True(Progress.redButtonParent!.ActiveSelf);
        Assert.False(Progress.greenButtonParent!.ActiveSelf);
        Assert.Equal("0%", SettingsRig.Plain(Progress.progressLabel!.Text));

        Progress.SetupFailedViews();
        Assert.Equal("download_manager_notice", Progress.titleLocalize.Key);
        Assert.True(Progress.subTitleParent.ActiveSelf);
        Assert.True(Progress.greenButtonParent.ActiveSelf);
        Assert.Equal("download_manager_retry", Progress.greenButtonLocalize!.Key);

        // Once finished there is nothing to cancel, so the red button goes and the green one
        // changes from retry to ok.
        Progress.SetupFinishedViews();
        Assert.False(Progress.redButtonParent.ActiveSelf);
        Assert.Equal("ok", Progress.greenButtonLocalize.Key);
        // The view passes both clicks straight to the state whatever stage it shows; what green
        // means is left to the state.
        Progress.OnGreenButtonClicked();
        Progress.OnRedButtonClicked();
        Assert.Equal(["green", "cancel"], _progress!.Calls);
    }

    [Fact]
    public void A_tap_beside_the_progress_popup_leaves_it_open()
    {
        _s.Rig.Popups.RequestFirstPopup<RecordingProgressState>();
        _s.Rig.Step();
        // Settle gives a close that had been started time to finish, so the assertion would catch
        // a delayed one.
        Progress.OnBlackOverlayClicked();
        _s.Settle();
        Assert.Same(_progress, _s.Rig.Fsm.CurrentState);
    }

    public void Dispose() => _s.Dispose();
}
