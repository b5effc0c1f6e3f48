using CrossPromo;
using Stage;
using Stage.Widgets;

/// <summary>One row of the other-games list: the game's icon, its name and the button to its store page.</summary>
public class OtherGameItem : Component
{
    public TextureWidget? Icon { get; set; }

    public Label? Title { get; set; }

    public CrossPromoAd? Ad { get; private set; }

    public void Init(CrossPromoAd ad)
    {
        Ad = ad ?? throw new ArgumentNullException(nameof(ad));
        if (Title != null)
        {
            // A game's name is mostly Latin, but it lines up where the player's language starts reading.
            Title.Language = global::Localization.LocaleIdentifier;
            PopupKit.SetText(Title, ad.DisplayName);
        }
        if (Icon != null)
            Icon.Texture = ad.Picture;
    }

    public void OnDownloadButtonClick() => Ad?.Click();
}
