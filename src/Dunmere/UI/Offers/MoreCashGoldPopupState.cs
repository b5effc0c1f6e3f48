using System.Globalization;
using Stage;
using VARNEEngine;

/// <summary>
/// The more-cash-or-gold popup, opened when a price cannot be paid: it offers the smallest store pack
/// that covers the shortfall and, where gold may replace cash, paying with gold (with the cash at hand or
/// alone). The purchase that failed hears the outcome exactly once: paid, or refused when the popup closes
/// without payment.
/// </summary>
public class MoreCashGoldPopupState : PopupBaseState, IMoreCashGoldPopup
{
    Action<bool, Currencies>? _purchaseCallback;
    Currencies? _spentCurrency;
    readonly List<CurrencyOffer> _offers = [];

    /// <summary>The price the player was short of.</summary>
    public Currencies? Missing { get; private set; }

    public bool GoldMayReplaceCash { get; private set; }

    /// <summary>The purchase waiting for an answer; null once answered.</summary>
    public Action<bool, Currencies>? PurchaseCallback => _purchaseCallback;

    /// <summary>The store pack offered, or none.</summary>
    public CurrencyOffer? CurrentOffer { get; private set; }

    public IReadOnlyList<CurrencyOffer> Offers => _offers;

    public string Title { get; private set; } = string.Empty;

    sealed class RunState
    {
        public Action<MoreCashGoldPopupState>? ShowInView;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>How the view shows the popup's title and offers (set where the view is built).</summary>
    public static Action<MoreCashGoldPopupState>? ShowInView
    {
        get => InScope.ShowInView;
        set => InScope.ShowInView = value;
    }

    public void Show(Currencies missing, bool goldMayReplaceCash, Action<bool, Currencies>? purchaseCallback) =>
        UpdateInfo(missing, goldMayReplaceCash, purchaseCallback);

    /// <summary>Works out the shortfall of <paramref name="price"/> and the offers that cover it.</summary>
    public void UpdateInfo(Currencies price, bool goldMayReplaceCash, Action<bool, Currencies>? purchaseCallback)
    {
        ArgumentNullException.ThrowIfNull(price);
        // A popup asked for again before it was answered: the earlier purchase is refused, not forgotten.
        if (_purchaseCallback != null && !ReferenceEquals(_purchaseCallback, purchaseCallback))
            PurchaseDone(false, false);
        Missing = price;
        GoldMayReplaceCash = goldMayReplaceCash;
        _purchaseCallback = purchaseCallback;
        _spentCurrency = null;
        Currencies balance = DUNGameState.InstanceIfAvailable?.Balance ?? new Currencies();
        Shortfall shortfall = Shortfall.Of(balance, price);
        DUNSaleManager.Sale sale = DUNSaleManager.CurrentOrEmpty;
        _offers.Clear();
        _offers.AddRange(ComputeOffers(price, balance, goldMayReplaceCash, ShopStore.AvailableProducts(), sale, DUNVariables.InstanceIfAvailable));
        CurrentOffer = _offers.FirstOrDefault(o => o.IAP);
        Formatter f = Formatter.Instance;
        Title = shortfall.LooksForCash
            ? string.Format(CultureInfo.CurrentCulture, Localization.GetText("you_need_more_cash"), f.GameCurrency(shortfall.Cash, 0))
            : string.Format(CultureInfo.CurrentCulture, Localization.GetText("you_need_more_gold"), f.GameCurrency(shortfall.Gold, 0));
        ShowInView?.Invoke(this);
    }

    /// <summary>What the player lacks of a price, in whole pieces, and which currency the popup looks for.</summary>
    public readonly record struct Shortfall(int Gold, int Cash)
    {
        public bool LooksForCash => Gold < Cash;

        public string Currency => LooksForCash ? DUNGameState.CashCurrency : DUNGameState.GoldCurrency;

        public int Amount => Math.Max(Gold, Cash);

        public static Shortfall Of(Currencies balance, Currencies price)
        {
            Currencies missing = balance.MissingCurrencies(price);
            return new Shortfall(Whole(missing.GetValue(DUNGameState.GoldCurrency)), Whole(missing.GetValue(DUNGameState.CashCurrency)));
        }

        static int Whole(decimal amount) => (int)Math.Round((double)(float)amount, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The offers for a shortfall: the smallest pack of the looked-for currency that more than covers it
    /// (sale packs while that currency is on sale), then, when gold may replace the price's cash, gold with
    /// the cash at hand and gold alone. Gold pays the price's cash part; a gold part of the price is paid
    /// in gold as it stands.
    /// </summary>
    public static List<CurrencyOffer> ComputeOffers(Currencies price, Currencies balance, bool goldMayReplaceCash,
        IEnumerable<KORALStoreProduct> byPrice, DUNSaleManager.Sale sale, DUNVariables? variables)
    {
        ArgumentNullException.ThrowIfNull(price);
        ArgumentNullException.ThrowIfNull(balance);
        ArgumentNullException.ThrowIfNull(byPrice);
        ArgumentNullException.ThrowIfNull(sale);
        var offers = new List<CurrencyOffer>();
        Shortfall shortfall = Shortfall.Of(balance, price);
        string currency = shortfall.Currency;
        bool onSale = shortfall.LooksForCash ? sale.Cash : sale.Gold;
        KORALStoreProduct? pack = null;
        foreach (KORALStoreProduct p in byPrice)
        {
            if (!p.IsShopProduct || p.IsSaleProduct != onSale || !p.Currencies.ContainsPositive(currency))
                continue;
            decimal amount = p.Currencies.GetValue(currency);
            if (amount > shortfall.Amount && (pack == null || amount < pack.Currencies.GetValue(currency)))
                pack = p;
        }
        if (pack != null)
            offers.Add(new CurrencyOffer(true, pack, pack.Currencies, " (" + pack.FormattedPrice + ")"));

        if (price.Contains(DUNGameState.CashCurrency) && goldMayReplaceCash)
        {
            decimal priceCash = price.GetValue(DUNGameState.CashCurrency);
            decimal priceGold = Math.Max(0m, price.GetValue(DUNGameState.GoldCurrency));
            decimal cash = balance.GetValue(DUNGameState.CashCurrency);
            decimal ratio = variables?.GoldToCashRatio ?? DefaultGoldToCashRatio;
            decimal atHand = cash < 0m || cash < ratio ? 0m : Math.Min(cash, priceCash);
            decimal gold = balance.GetValue(DUNGameState.GoldCurrency);
            decimal partial = priceGold + Math.Max(1m, ToGold(priceCash - atHand, variables));
            decimal full = priceGold + Math.Max(1m, ToGold(priceCash, variables));
            if (atHand > 0m && partial <= gold)
                offers.Add(new CurrencyOffer(false, null, new Currencies(DUNGameState.GoldCurrency, partial, DUNGameState.CashCurrency, atHand), string.Empty));
            if (full <= gold)
                offers.Add(new CurrencyOffer(false, null, new Currencies(DUNGameState.GoldCurrency, full), string.Empty));
        }
        return offers;
    }

    const decimal DefaultGoldToCashRatio = 20000m;

    // The game's tuning when it runs; the same sums without it (a test, a showcase before the game's start).
    static decimal ToGold(decimal cash, DUNVariables? variables) =>
        variables?.TranslateCashToGold(cash) ?? (cash == 0m ? 0m : Math.Max(1m, Math.Floor(cash / DefaultGoldToCashRatio)));

    /// <summary>The bank button: the popup closes and the shop opens on its gold.</summary>
    public void OpenBank() =>
        ClosePopup(() => PopupManager.InstanceIfAvailable?.OpenShopMenu(DUNEnums.ShopType.shop_gold), true, false);

    /// <summary>A payment button: buys the pack, or pays the price with gold.</summary>
    public void TryBuyAndClosePopup(CurrencyOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        if (offer.IAP)
        {
            if (offer.StoreProduct is not { } product)
                return;
            ClosePopup(() => ShopStore.Purchase(product, _ => PurchaseDone(true, true)), true, false);
            return;
        }
        if (DUNGameState.InstanceIfAvailable is not { } state)
            return;
        DUNGameStats.InstanceIfAvailable?.AddGoldSpent_CashExchange(
            (int)Math.Round((double)(float)offer.Currency.GetValue(DUNGameState.GoldCurrency), MidpointRounding.ToEven));
        state.SpendCurrencies(offer.Currency, true, null);
        _spentCurrency = offer.Currency;
        PurchaseDone(true, false);
        ClosePopup(null, true, false);
    }

    /// <summary>Answers the waiting purchase once: paid with the kept amount, paid by spending the price now, or refused.</summary>
    public void PurchaseDone(bool success, bool spend)
    {
        Action<bool, Currencies>? callback = _purchaseCallback;
        if (callback == null)
            return;
        _purchaseCallback = null;
        if (success && spend && Missing != null && DUNGameState.InstanceIfAvailable is { } state)
        {
            state.SpendCurrencies(Missing, false, callback);
        }
        else if (success && !spend)
        {
            Currencies paid = _spentCurrency ?? new Currencies();
            _spentCurrency = null;
            callback(true, paid);
        }
        else
        {
            callback(false, new Currencies());
        }
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        // Only a real close answers: a popup stacked over this one leaves it waiting underneath.
        bool closing = ReferenceEquals(newState, PreviousState) || newState is not PopupBaseState;
        if (closing)
            PurchaseDone(false, false);
        base.Leave(newState);
    }
}
