/*
 * Assembles the widget trees of the two promotion popups and hands back their states. Both build
 * methods take a frame from PopupFrame, fill its window and store the widgets on the view, which
 * the popup states and views later use. The other-games list starts without rows:
 * OtherGamesPopupState calls AddGameItem for each game not installed, then Init on the row to give
 * it its ad. Rows hang under the view's grid, so BuildOtherGames has to run before a row is added.
 */
using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the views of the promotion popups for their states: the full-screen picture of one game, and the list of the maker's other games.</summary>
public static class PromoPopupsBuilder
{
    /// <summary>
    /// The IPromoPopup constraint matters for taps: the view casts its state to that interface, and
    /// a state without it would silently ignore them.
    /// </summary>
    public static TState BuildPromo<TState>(FiniteStateMachine fsm, UIRoot root)
        where TState : PopupBaseState, IPromoPopup, new()
    {
        var frame = PopupFrame<TState, PromoPopupView>.Build(fsm, root, 860, 600, "promo_title");
        PromoPopupView view = frame.View;
        // 800 × 480 holds only until SetGame assigns the ad's picture and calls MakePixelPerfect.
        view.promoImage = PopupKit.Add<TextureWidget>("picture", frame.Window, 0, -10, t =>
        {
            t.Depth = 3;
            t.SetSize(800, 480);
        });
        view.promoImage.SceneObject.AddComponent<Button>().Clicked.Add(view.OnPromoClicked);
        return frame.State;
    }

    public static TState BuildOtherGames<TState>(FiniteStateMachine fsm, UIRoot root)
        where TState : PopupBaseState, new()
    {
        const int listWidth = 660, listHeight = 400;
        var frame = PopupFrame<TState, OtherGamesPopupView>.Build(fsm, root, 720, 540, "option_other_games");
        OtherGamesPopupView view = frame.View;
        // Shares the list's centre and is 12 larger each way (672 × 412), leaving a margin of 6
        // per side.
        PopupKit.Sliced("list background", frame.Window, "panel_inner", 0, -20, listWidth + 12, listHeight + 12, 1);
        SceneObject listObject = PopupKit.Node("list", frame.Window, 0, -20);
        view.scrollview = PopupKit.ClippedScroll(listObject, listWidth, listHeight, new Vector2(0, 6), ScrollMovement.Vertical);
        // The grid's origin is at 400 / 2 - 50 = 150. Cells of 96 under cards 86 high leave 10
        // between rows.
        view.uiGrid = PopupKit.Add<Grid>("games", listObject.Transform, 0, (listHeight / 2) - 50, g =>
        {
            g.Arrangement = GridArrangement.Vertical;
            g.CellWidth = listWidth;
            g.CellHeight = 96;
            g.Pivot = Pivot.Top;
        });
        view.EmptyLabel = PopupKit.Text("empty", frame.Window, 0, -20, UITheme.BodySize, UITheme.TextColor, listWidth - 60, 120, 3);
        LocalizedText.Of(view.EmptyLabel).Set("promo_no_games");
        // Hidden until the state's Enter calls SetEmpty, which shows it when there are no rows.
        view.EmptyLabel.SceneObject.SetActive(false);
        return frame.State;
    }

    /// <summary>One row of the other-games list for a served game: its picture, its name and the button to its store page.</summary>
    public static OtherGameItem AddGameItem(OtherGamesPopupView view, string name)
    {
        ArgumentNullException.ThrowIfNull(view);
        // Adding a row does not lay it out; the caller runs ResetScrollBar once the rows are in.
        Transform list = view.uiGrid!.Transform;
        SpriteWidget card = PopupKit.Sliced(name, list, "panel_card", 0, 0, 640, 86, 2);
        card.SceneObject.AddComponent<DragScrollView>();
        OtherGameItem item = card.SceneObject.AddComponent<OtherGameItem>();
        item.Icon = PopupKit.Add<TextureWidget>("icon", card.Transform, -270, 0, t =>
        {
            t.Depth = 3;
            t.SetSize(72, 72);
        });
        item.Title = PopupKit.Text("name", card.Transform, -60, 0, UITheme.BodySize, UITheme.TextColor, 340, 60, 3, bold: true);
        item.Title.Alignment = TextAlignment.Left;
        // Bound before the row has an ad; until Init sets one, a click does nothing.
        PopupFrame<PopupBaseState, PopupBaseView>.KeyButton("open", card.Transform, "green", "promo_open_store", 220, 0, 180, 4, item.OnDownloadButtonClick);
        return item;
    }

    /// <summary>One entry of the other-games list: the game's icon, its name and a button to its store page.</summary>
    public static Button AddGame(OtherGamesPopupView view, string spriteName, string title, Action open)
    {
        ArgumentNullException.ThrowIfNull(view);
        Transform list = view.uiGrid!.Transform;
        SpriteWidget card = PopupKit.Sliced("game " + title, list, "panel_card", 0, 0, 640, 86, 2);
        card.SceneObject.AddComponent<DragScrollView>();
        PopupKit.Sprite("icon", card.Transform, spriteName, -270, 0, 64, 64, 3);
        Label name = PopupKit.Text("name", card.Transform, -60, 0, UITheme.BodySize, UITheme.TextColor, 340, 60, 3, bold: true);
        name.Alignment = TextAlignment.Left;
        // Set here because this row has no OtherGameItem, whose Init does it for the other kind.
        name.Language = global::Localization.LocaleIdentifier;
        PopupKit.SetText(name, title);
        return PopupFrame<PopupBaseState, PopupBaseView>.KeyButton("open", card.Transform, "green", "promo_open_store", 220, 0, 180, 4, open);
    }
}
