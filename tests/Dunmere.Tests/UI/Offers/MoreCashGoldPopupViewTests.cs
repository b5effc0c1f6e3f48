/*
 * Checks the popup that offers ways to get more cash or gold. UpdateInfo turns a list of offers
 * into buttons under the view's grid, reports the store packs as viewed through the static
 * ReportViewed hook, and later refits the background. The tests open the popup first, fill it,
 * then read labels, icons and callbacks from the buttons; a recording state counts visits to the
 * bank.
 */
using DUN;
using Stage;
using VARNEEngine;
using Offer = BuyMoreCurrencyButton.BuyMoreCurrency;

namespace DunmereTests.UI.Offers;

public sealed class MoreCashGoldPopupViewTests : IDisposable
{
    readonly SettingsRig _s;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the hook as it was before
    /// being replaced, ready for Dispose to put back.
    /// </summary>
    readonly Action<string> _reportWas = MoreCashGoldPopupView.ReportViewed;
    readonly List<string> _viewed = [];
    RecordingMoreCashGoldState? _state;

    public MoreCashGoldPopupViewTests()
    {
        MoreCashGoldPopupView.ReportViewed = _viewed.Add;
        _s = new SettingsRig(ui => _state = MoreCashGoldPopupBuilder.Build<RecordingMoreCashGoldState>(ui.Fsm, ui.Root));
    }

    MoreCashGoldPopupView View => (MoreCashGoldPopupView)_state!.View!;

    /// <summary>
    /// Carries only an identifier and a price.
    /// </summary>
    static StoreProduct Pack(string id) => new(new Dictionary<string, object?> { [StoreProduct.IdentifierKey] = id, [StoreProduct.PriceKey] = 0.99m });

    BuyMoreCurrencyButton Button(int i) => View.instances[i].GetComponent<BuyMoreCurrencyButton>()!;

    void Open()
    {
        _s.Rig.Popups.RequestFirstPopup<RecordingMoreCashGoldState>();
        _s.Rig.Step();
        Assert.Same(_state, _s.Rig.Fsm.CurrentState);
    }

    [Fact]
    public void Each_offer_gets_a_button_in_order_and_the_packs_are_reported_as_seen()
    {
        Open();
        var chosen = new List<Offer>();
        // Three shapes of offer: a store pack with a price, a mix of gold and cash, and gold
        // alone. They share one callback so that the chosen offer can be identified.
        Offer pack = new() { IAP = true, StoreProduct = Pack("cash.pack1"), Currency = new Currencies("Cash", 1000000m), Price = " ($0.99)", Callback = chosen.Add };
        Offer both = new() { Currency = new Currencies("Gold", 1m, "Cash", 30000m), Callback = chosen.Add };
        Offer gold = new() { Currency = new Currencies("Gold", 2m), Callback = chosen.Add };

        View.UpdateInfo("You need 20,000 more cash!", "cash", null, [pack, both, gold]);

        Assert.Equal("You need 20,000 more cash!", SettingsRig.Plain(View.TitleLabel!.Text));
        Assert.Equal([pack, both, gold], View.instances.Select(o => o.GetComponent<BuyMoreCurrencyButton>()!.Data));
        Assert.All(View.instances, o => Assert.Same(View.Grid!.Transform, o.Transform.Parent));
        // Only the offer with a store product is reported, by its identifier; the two currency
        // offers are not.
        Assert.Equal(["cash.pack1"], _viewed);

        // A pack: its amount and price; cash and gold: the cash, a plus and the gold; gold alone: no plus.
        Assert.Equal(Formatter.Instance.GameCurrency(1000000m) + " ($0.99)", SettingsRig.Plain(Button(0).Amount1Label!.Text));
        Assert.False(Button(0).Amount2Label!.SceneObject.ActiveSelf);
        Assert.Equal(Formatter.Instance.GameCurrency(30000m), SettingsRig.Plain(Button(1).Amount1Label!.Text));
        Assert.Equal(("+", "1"), (SettingsRig.Plain(Button(1).Plus!.Text), SettingsRig.Plain(Button(1).Amount2Label!.Text)));
        Assert.True(Button(1).Icon2!.SceneObject.ActiveSelf);
        Assert.Equal("cash", Button(1).Icon1Toggle!.target!.SpriteName);
        Assert.Equal(("2", string.Empty), (SettingsRig.Plain(Button(2).Amount1Label!.Text), SettingsRig.Plain(Button(2).Plus!.Text)));
        Assert.Equal("gold", Button(2).Icon1Toggle!.target!.SpriteName);
        Assert.False(Button(2).Icon2!.SceneObject.ActiveSelf);

        // The callback receives the offer itself, so a shared handler can tell which button was
        // pressed.
        Button(1).OnButtonClicked();
        Assert.Equal([both], chosen);
        View.OnGoToBankClicked();
        Assert.Equal(1, _state!.BankOpened);
    }

    [Fact]
    public void A_new_fill_replaces_the_old_buttons_and_an_empty_one_still_fits_the_background_two_frames_later()
    {
        Open();
        View.UpdateInfo("first", null, null, [new Offer { Currency = new Currencies("Gold", 2m) }, new Offer { Currency = new Currencies("Gold", 3m) }]);
        // Copied, because the view's own collection no longer holds these buttons after the next
        // fill.
        SceneObject[] first = [.. View.instances];
        // Lets the first fill's background fit happen before the counter is read, so that it
        // cannot be mistaken for the second one's.
        _s.Rig.Step(3);

        int fits = View.BackgroundFits;
        View.UpdateInfo("second", null, null, []);
        Assert.Empty(View.instances);
        // The old buttons must leave the grid at once, not a frame later, or they would still
        // count when the background is fitted.
        Assert.All(first, o => Assert.Null(o.Transform.Parent));
        _s.Rig.Step();
        // After one step the count is unchanged; after three it has risen by exactly one, so the
        // fit is delayed and runs once per fill.
        Assert.Equal(fits, View.BackgroundFits);
        _s.Rig.Step(2);
        Assert.Equal(fits + 1, View.BackgroundFits);
        Assert.Equal(0, View.Grid!.Transform.ChildCount);
    }

    [Fact]
    public void Setting_the_same_offer_again_changes_nothing()
    {
        Open();
        Offer gold = new() { Currency = new Currencies("Gold", 2m) };
        View.UpdateInfo("t", null, null, [gold]);
        BuyMoreCurrencyButton button = Button(0);
        // Marks the label by hand: if assigning the same offer filled the button again, the mark
        // would be overwritten.
        PopupKit.SetText(button.Amount1Label!, "touched");
        button.Data = gold;
        Assert.Equal("touched", SettingsRig.Plain(button.Amount1Label!.Text));
    }

    public void Dispose()
    {
        MoreCashGoldPopupView.ReportViewed = _reportWas;
        _s.Dispose();
    }
}
