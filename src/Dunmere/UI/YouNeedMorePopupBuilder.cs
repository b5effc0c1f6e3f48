/*
 * Assembles the popup's window in the shared frame and wires its buttons to the view; title and
 * offers are filled in later through the ShowInView hook.
 */
using Stage;
using Stage.Widgets;

/// <summary>Builds the more-cash-or-gold popup: the shortfall, three payment buttons under each other and the bank button.</summary>
public static class YouNeedMorePopupBuilder
{
    const int Width = 720, Height = 480, Offers = 3;

    public static YouNeedMorePopupState Build(FiniteStateMachine fsm, UIRoot root)
    {
        var frame = PopupFrame<YouNeedMorePopupState, YouNeedMorePopupView>.Build(fsm, root, Width, Height, "you_need_more_gold");
        YouNeedMorePopupView view = frame.View;
        view.TitleLabel = frame.Title;
        Transform w = frame.Window;
        PopupKit.Sprite("bank", w, "shop_gold", -(Width / 2) + 90, 60, 96, 96, 3);
        for (int i = 0; i < Offers; i++)
        {
            // The lambda needs its own copy: a for loop's variable is shared, so every button
            // would report 3.
            int index = i;
            string colour = i == 0 ? "green" : "yellow";
            // Rows step down by 84, giving y = 110, 26 and -58.
            view.OfferButtons.Add(PopupKit.Button("offer " + i, w, colour, 50, 110 - (i * 84), 480, 6, () => view.OnOfferClicked(index)));
        }
        PopupFrame<YouNeedMorePopupState, YouNeedMorePopupView>.KeyButton("bank", w, "blue", "bank", 0, -(Height / 2) + 60, 320, 6, view.OnGoToBankClicked);
        // Set only while null; it captures nothing and reaches the view through the popup passed
        // in, so one hook serves later builds.
        YouNeedMorePopupState.ShowInView ??= static popup =>
        {
            if (popup.View is YouNeedMorePopupView shown)
                shown.UpdateInfo(popup.Title, popup.Offers);
        };
        return frame.State;
    }
}
