/*
 * Lays out the popup shown when a price can't be paid, generic over the state so that any popup
 * state offering the bank action can use it. Build registers the payment card template, makes the
 * frame, then hands the view its title, card grid and background. No offers are placed here:
 * MoreCashGoldPopupStateBuilder calls Build and sets the ShowInView hook, through which the state
 * later passes its title and offers to the view.
 */
using DUN;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the more-cash-or-gold popup's view for its state, and the payment button every offer gets a copy of.</summary>
public static class MoreCashGoldPopupBuilder
{
    /// <summary>
    /// ComputeOffers yields at most three offers, so the widest row is 3 × 220 = 660 plus two gaps
    /// and the background's padding, which has to fit in 780.
    /// </summary>
    const int Width = 780, Height = 480, CardWidth = 220, CardHeight = 190;

    public static TState Build<TState>(FiniteStateMachine fsm, UIRoot root)
        where TState : PopupBaseState, IMoreCashGoldPopup, new()
    {
        RegisterPaymentButton();
        var frame = PopupFrame<TState, MoreCashGoldPopupView>.Build(fsm, root, Width, Height, string.Empty);
        MoreCashGoldPopupView view = frame.View;
        Transform w = frame.Window;
        // The title is the state's sentence (the shortfall); the ribbon is widened for it.
        view.TitleLabel = frame.Title;
        frame.Title.SetSize(560, 56);
        if (frame.Title.Transform.Parent?.SceneObject.GetComponent<SpriteWidget>() is { } ribbon)
            ribbon.SetSize(600, 66);

        // The extra 32 is the 16 of padding set below, on both sides: one card gives 252 by 222.
        SpriteWidget back = PopupKit.Sliced("offers background", w, "panel_inner", 0, 20, CardWidth + 32, CardHeight + 32, 1);
        view.Background = back.SceneObject.AddComponent<EnvelopContent>();
        view.Grid = PopupKit.Add<PivotGrid>("offers", w, 0, 20, g =>
        {
            g.pivot = PivotGrid.Pivot.MiddleCenter;
            g.cellWidth = CardWidth + UITheme.Spacing;
            g.cellHeight = CardHeight;
        });
        view.Background.Target = view.Grid.Transform;
        view.Background.PadLeft = view.Background.PadRight = view.Background.PadTop = view.Background.PadBottom = 16;

        // The window's origin is its centre, so its bottom edge is at -240; half the button's
        // height is added because the button is placed by its centre too.
        float buttonY = (-Height / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2) + 10;
        PopupFrame<TState, MoreCashGoldPopupView>.KeyButton("bank", w, "blue", "bank", 0, buttonY, 300, 5, view.OnGoToBankClicked);
        return frame.State;
    }

    /// <summary>The payment button's template: a card with the first amount's icon, the amount and price, and the gold after a plus.</summary>
    public static void RegisterPaymentButton() =>
        Templates.RegisterOnce([MoreCashGoldPopupView.PaymentButtonTemplateName], name =>
        {
            var holder = new SceneObject(name);
            SpriteWidget card = PopupKit.Sliced("card", holder.Transform, "panel_card", 0, 0, CardWidth, CardHeight, 3);
            BuyMoreCurrencyButton button = holder.AddComponent<BuyMoreCurrencyButton>();
            // The handler reads the bound offer at the moment of the click, so it can be attached
            // before any offer is set.
            card.SceneObject.AddComponent<Button>().Clicked.Add(button.OnButtonClicked);
            SpriteWidget icon = PopupKit.Sprite("icon", card.Transform, "cash", 0, 42, 80, 80, 4);
            ToggleImages toggle = icon.SceneObject.AddComponent<ToggleImages>();
            toggle.target = icon;
            // BuyMoreCurrencyButton toggles this icon when the offer holds no cash, so gold
            // appears here only for gold-only offers.
            toggle.normalSprite = "cash";
            toggle.toggledSprite = "gold";
            button.Icon1Toggle = toggle;
            button.Amount1Label = PopupKit.Text("amount", card.Transform, 0, -22, UITheme.BodySize, UITheme.TextColor, CardWidth - 20, 36, 4, bold: true);
            // This second row is used only by offers holding both currencies; otherwise the plus
            // is blanked and the gold amount and icon are deactivated.
            button.Plus = PopupKit.Text("plus", card.Transform, -52, -62, UITheme.BodySize, UITheme.TextColor, 30, 34, 4, bold: true);
            button.Amount2Label = PopupKit.Text("gold amount", card.Transform, 0, -62, UITheme.BodySize, UITheme.TextColor, 80, 34, 4, bold: true);
            button.Icon2 = PopupKit.Sprite("gold icon", card.Transform, "gold_small", 56, -62, 32, 32, 4);
            return holder;
        });
}
