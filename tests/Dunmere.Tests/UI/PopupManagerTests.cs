/*
 * Checks the requests that a PopupManager keeps when it sits alone on a scene object, with no UI
 * states built. Each test files requests through the Show methods, reads them back from
 * PendingOkPopups and PendingParallelBuildsOffers, and answers them by invoking the stored
 * callbacks. Both lists hold the newest request at index 0, and the indexes used here depend on
 * that order.
 */
using DunmereTests.Core;
using Stage;
using VARNEEngine;

namespace DunmereTests.UI;

public sealed class PopupManagerTests : IDisposable
{
    readonly HeadlessRun _run = new();
    readonly PopupManager _popups = new SceneObject("Popups").AddComponent<PopupManager>();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void An_answered_offer_or_a_closed_popup_leaves_the_list_and_runs_its_action()
    {
        var ran = new List<string>();
        _popups.ShowTooMuchParallelBuildsPopup(() => ran.Add("accept first"), () => ran.Add("cancel first"), new Currencies("Gold", 1m));
        _popups.ShowTooMuchParallelBuildsPopup(() => ran.Add("accept second"), null, new Currencies("Gold", 2m));
        _popups.ShowOkPopup("", "title", "body", () => ran.Add("closed"));

        // Index 1 is the first offer, because the second went in ahead of it. Cancelling removes
        // it and leaves the second at index 0 for the accept below.
        _popups.PendingParallelBuildsOffers[1].Cancel!();
        _popups.PendingParallelBuildsOffers[0].Accept();
        _popups.PendingOkPopups[0].Closed!();

        Assert.Equal(["cancel first", "accept second", "closed"], ran);
        Assert.Empty(_popups.PendingParallelBuildsOffers);
        Assert.Empty(_popups.PendingOkPopups);
    }

    [Fact]
    public void Unanswered_requests_past_the_limit_drop_the_oldest_with_a_warning()
    {
        for (int i = 0; i < PopupManager.MaxPending + 3; i++)
        {
            _popups.ShowOkPopup("", "title " + i, "body", null);
            _popups.ShowTooMuchParallelBuildsPopup(() => { }, null, new Currencies("Gold", i));
        }

        int newest = PopupManager.MaxPending + 2;
        // Titles run from 0 to MaxPending + 2. The three oldest are dropped, so 3 and up survive,
        // newest first.
        Assert.Equal(Enumerable.Range(3, PopupManager.MaxPending).Reverse().Select(i => "title " + i), _popups.PendingOkPopups.Select(p => p.Title));
        Assert.Equal(new Currencies("Gold", newest), _popups.PendingParallelBuildsOffers[0].ExtraCost);
        Assert.Equal(PopupManager.MaxPending, _popups.PendingParallelBuildsOffers.Count);
        // Each of the two lists overflows three times, which gives six warnings.
        Assert.Equal(6, _run.Log.Of(LogType.Warning).Count(m => m.Contains("oldest one is dropped", StringComparison.Ordinal)));
    }
}
