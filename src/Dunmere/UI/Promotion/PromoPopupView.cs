using Stage;
using Stage.Widgets;

/// <summary>
/// The full-screen promotion of one game: its picture at its own pixel size; a tap opens the game's store
/// page, but only once the popup has been open a moment, so a tap meant for what was there before it
/// does not land on the store.
/// </summary>
public class PromoPopupView : PopupBaseView
{
    DateTime _popupOpenedTime;

    public TextureWidget? promoImage { get; set; }

    /// <summary>Seconds after opening before a tap on the picture counts.</summary>
    public float promoInputEnabledDelay { get; set; } = 1.0f;

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        _popupOpenedTime = WallClock.Current.UtcNow;
    }

    public void SetGame(IPromoAd? ad)
    {
        if (ad?.Picture is not { } picture || promoImage == null)
            return;
        promoImage.Texture = picture;
        promoImage.MakePixelPerfect();
        ad.AddView();
    }

    public void OnPromoClicked()
    {
        if ((WallClock.Current.UtcNow - _popupOpenedTime).TotalSeconds < promoInputEnabledDelay)
            return;
        (State as IPromoPopup)?.OpenPromoInStore();
    }
}
