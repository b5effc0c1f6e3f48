/*
 * Opens the land popup over a small land rig, compares its two price labels with the block's
 * price, and tries to buy with one currency. The popup state needs its Block before the view can
 * show prices or BuyWith can buy.
 */
using DunmereTests.Shell;
using DunmereTests.Simulation;
using VARNEEngine;

namespace DunmereTests.Shop;

public sealed class BuyExpansionPopupTests
{
    /// <summary>
    /// Two rows hold enough of their currency and two hold too little.
    /// </summary>
    [Theory]
    [InlineData("Cash", 1_000_000, true)]
    [InlineData("Gold", 1_000, true)]
    [InlineData("Cash", 10, false)]
    [InlineData("Gold", 0, false)]
    public void The_land_popup_shows_both_prices_and_buys_the_block_only_when_the_money_is_there(string currency, int balance, bool bought)
    {
        using var texts = new LocalizationScope();
        Localization.SwitchTo("English");
        using var rig = new LandRig(LandRig.Uniform(88, 88, 2), initialUnlocks: [1]);
        DUNGameState state = rig.AddGameState();
        GameUIBuilder ui = GameUIBuilder.Build();
        rig.Run.Step(3);
        IsometricIsland.Current = rig.Parts.Island;
        // Earned money is emptied, so the gifted amount is the whole balance.
        state.EarnedBalance = new Currencies();
        state.GiftedBalance = new Currencies(currency, balance);
        DUNExpansions.ExpansionBlock block = rig.Expansions.GetBlock(0, 1)!;
        Currencies price = block.Price;

        BuyExpansionPopupState popup = ui.Fsm.SwitchState<BuyExpansionPopupState>()!;
        popup.Block = block;
        var view = (BuyExpansionPopupView)popup.View!;
        // The bold tags are stripped, so only the wording and the formatted number are compared.
        Assert.Equal(Formatter.Instance.GameCurrency(price.GetValue("Gold")) + " gold", view.GoldLabel!.Text.Replace("[b]", "").Replace("[/b]", ""));
        Assert.Equal(Formatter.Instance.GameCurrency(price.GetValue("Cash")) + " cash", view.CashLabel!.Text.Replace("[b]", "").Replace("[/b]", ""));

        popup.BuyWith(currency);
        // The result is not asserted: the wait ends after 120 frames at the latest, whether or not
        // the popup closes.
        rig.Run.StepUntil(() => ui.Fsm.CurrentState is not BuyExpansionPopupState, 120);
        rig.Run.Step(2);
        Assert.Equal(bought, block.Unlocked);
        decimal left = state.Balance.GetValue(currency);
        // A refused purchase must leave the balance untouched.
        Assert.Equal(bought ? balance - price.GetValue(currency) : balance, left);
    }
}
