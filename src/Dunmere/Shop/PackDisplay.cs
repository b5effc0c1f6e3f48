using System.Globalization;
using VARNEEngine;

/// <summary>
/// How a currency pack's entry tells its worth beside the cheapest pack of its tab: a percentage badge, a
/// base amount with a "+" bonus, or plainly (only a sale pack showing its extra half). The cheapest
/// regular pack is the measure and shows no bonus.
/// </summary>
public sealed record PackDisplay(
    string Title,
    string? BonusLabel,
    string? PercentageLabel,
    bool PercentageShown,
    bool AmountShown,
    bool RegularBanner,
    bool SaleBanner,
    bool Pulses,
    bool Rays,
    bool IsCash,
    string IconName)
{
    public const long CashStep = 1_000_000, GoldStep = 10;

    /// <summary>The entry of <paramref name="product"/> among the packs of its tab, for the given display.</summary>
    public static PackDisplay Of(KORALStoreProduct product, IReadOnlyList<object> sources, DUNEnums.StaffelType type, Formatter formatter)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(formatter);
        bool cash = product.Currencies.ContainsApproximate(DUNGameState.CashCurrency);
        string currency = cash ? DUNGameState.CashCurrency : DUNGameState.GoldCurrency;
        decimal amount = product.Currencies.GetValue(currency);
        int index = Math.Max(0, IndexOf(sources, product));
        string icon = string.Format(CultureInfo.InvariantCulture, "{0}{1}", cash ? "cash_pack" : "gold_pack", index + 1);
        bool sale = product.IsSaleProduct;

        KORALStoreProduct? measure = null;
        foreach (object source in sources)
        {
            if (source is KORALStoreProduct p && p.Price != 0m && p.Currencies.ContainsApproximate(currency)
                && (measure == null || p.Price < measure.Price))
            {
                measure = p;
            }
        }
        float rate = 0f;
        if (measure != null)
        {
            decimal baseAmount = measure.Currencies.GetValue(currency);
            if (measure.IsSaleProduct)
                baseAmount /= 2m;
            rate = (float)(baseAmount / measure.Price);
        }
        bool isBase = ReferenceEquals(measure, product) && !sale;
        // Without a priced measure (or for a free pack) there is no bonus to tell.
        bool noMeasure = rate == 0f || product.Price == 0m;

        switch (type)
        {
            case DUNEnums.StaffelType.Percentage:
                {
                    string? percent = isBase || noMeasure ? null : formatter.Percentage((float)amount / (float)product.Price / rate);
                    return new PackDisplay(formatter.GameCurrency(amount, 0), null, percent, true, false, false, false, sale, sale, cash, icon);
                }
            case DUNEnums.StaffelType.Amount:
                {
                    long v = noMeasure ? (long)amount : (long)Math.Round((double)(rate * (float)product.Price), MidpointRounding.ToEven);
                    if (isBase || noMeasure)
                        return new PackDisplay(formatter.GameCurrency(v, 0), null, null, false, true, false, false, false, sale, cash, icon);
                    // Rounded down to the step only from one step on: a sale pack worth less would show 0.
                    long step = cash ? CashStep : GoldStep;
                    long w = v >= step ? ShopItem.RoundToNearest(v, step) : v;
                    string bonus = "+" + formatter.GameCurrency(amount - w, 0);
                    return new PackDisplay(formatter.GameCurrency(w, 0), bonus, null, false, true, !sale, sale, false, sale, cash, icon);
                }
            default:
                {
                    if (!sale)
                        return new PackDisplay(formatter.GameCurrency(amount, 0), null, null, false, false, false, false, false, false, cash, icon);
                    decimal half = amount / 2m;
                    string shown = formatter.GameCurrency(half, 0);
                    return new PackDisplay(shown, "+" + shown, null, false, true, false, true, false, true, cash, icon);
                }
        }
    }

    static int IndexOf(IReadOnlyList<object> sources, object item)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            if (ReferenceEquals(sources[i], item))
                return i;
        }
        return -1;
    }
}
