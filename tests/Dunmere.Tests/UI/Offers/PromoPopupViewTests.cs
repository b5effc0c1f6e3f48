/*
 * Checks the promo popup against a controllable clock: a tap opens the store only when the popup
 * has been open for a second, and an ad counts as viewed only when its picture is there to show.
 * StoreState counts store visits and Ad counts views.
 */
using Stage;

namespace DunmereTests.UI.Offers;

public class PromoPopupViewTests
{
    sealed class StoreState : PopupBaseState, IPromoPopup
    {
        public int Opened { get; private set; }

        public void OpenPromoInStore() => Opened++;
    }

    sealed class Ad(Texture2D? picture) : IPromoAd
    {
        public Texture2D? Picture => picture;

        public int Views { get; private set; }

        public void AddView() => Views++;
    }

    [Fact]
    public void A_tap_counts_only_from_a_second_after_each_opening_and_a_picture_is_shown_and_counted_once_loaded()
    {
        StoreState? state = null;
        using var s = new SettingsRig(ui => state = PromoPopupsBuilder.BuildPromo<StoreState>(ui.Fsm, ui.Root));
        var clock = s.Storage.Clock;
        var view = (PromoPopupView)state!.View!;
        s.Rig.Popups.RequestFirstPopup<StoreState>();
        s.Rig.Step();

        clock.Advance(TimeSpan.FromSeconds(0.5));
        view.OnPromoClicked();
        Assert.Equal(0, state.Opened);
        // 0.5 + 0.5 makes exactly one second, which already counts, so the limit is inclusive.
        clock.Advance(TimeSpan.FromSeconds(0.5));
        view.OnPromoClicked();
        Assert.Equal(1, state.Opened);

        // An ad whose picture is still null may be set, but gets no view.
        var loading = new Ad(null);
        view.SetGame(loading);
        Assert.Equal(0, loading.Views);
        var picture = new Texture2D(40, 20);
        var loaded = new Ad(picture);
        view.SetGame(loaded);
        Assert.Same(picture, view.promoImage!.Texture);
        // The image takes the texture's own size.
        Assert.Equal((40, 20), (view.promoImage.Width, view.promoImage.Height));
        Assert.Equal(1, loaded.Views);

        // The guard starts again with every opening.
        state.ClosePopup(null, false, true);
        s.Rig.Popups.RequestFirstPopup<StoreState>();
        s.Rig.Step();
        // The clock has not moved since reopening, so this tap is ignored and the count stays at
        // 1.
        view.OnPromoClicked();
        Assert.Equal(1, state.Opened);
    }
}
