using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the buy-expansion popup: a line on the land offered and the two buttons, gold on the left, cash on the right.</summary>
public static class BuyExpansionPopupBuilder
{
    const int Width = 700, Height = 380;

    public static BuyExpansionPopupState Build(FiniteStateMachine fsm, UIRoot root)
    {
        var frame = PopupFrame<BuyExpansionPopupState, BuyExpansionPopupView>.Build(fsm, root, Width, Height, "buy_expansion_title");
        BuyExpansionPopupView view = frame.View;
        Transform w = frame.Window;
        PopupKit.Sprite("land", w, "shop_decorations", -(Width / 2) + 110, 40, 96, 96, 3);
        PopupFrame<BuyExpansionPopupState, BuyExpansionPopupView>.KeyText("body", w, "buy_expansion_body", 60, 40, UITheme.BodySize, UITheme.TextColor, 440, 120, 3);
        float y = -(Height / 2) + 70;
        var gold = PopupKit.Button("gold", w, "yellow", -160, y, 290, 6, view.OnBuyWithGoldClicked);
        view.GoldLabel = PopupKit.LabelOf(gold);
        var cash = PopupKit.Button("cash", w, "green", 160, y, 290, 6, view.OnBuyWithCashClicked);
        view.CashLabel = PopupKit.LabelOf(cash);
        return frame.State;
    }
}
