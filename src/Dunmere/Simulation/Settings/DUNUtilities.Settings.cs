using System.Text;
using Stage;
using VARNEEngine;

public static partial class DUNUtilities
{
    const string CashCurrency = "Cash";
    const string GoldCurrency = "Gold";
    const string XPCurrency = "XP";

    static readonly (string Currency, string Key)[] ShownCurrencies =
    [
        (CashCurrency, "cash"),
        (GoldCurrency, "gold"),
        (XPCurrency, "experience"),
    ];

    /// <summary>The whole amounts of cash, gold and XP as one text, such as "1,500 cash, 3 gold"; "0" for none.</summary>
    public static string LocalizedString(Currencies currencies)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        Currencies rounded = currencies.Round();
        var text = new StringBuilder();
        foreach ((string currency, string key) in ShownCurrencies)
        {
            if (!rounded.ContainsApproximate(currency))
                continue;
            text.AppendFormat(
                "{0}{1} {2}",
                text.Length == 0 ? string.Empty : ", ",
                Formatter.Instance.GameCurrency(rounded.GetValue(currency)),
                Localization.GetText(key));
        }
        return text.Length == 0 ? "0" : text.ToString();
    }

    public static bool HasGold(Currencies currencies) => currencies != null && currencies.ContainsApproximate(GoldCurrency);

    public static bool HasCash(Currencies currencies) => currencies != null && currencies.ContainsApproximate(CashCurrency);

    /// <summary>The text key for a quantity: "$1" for a singular amount, else "$n".</summary>
    public static string QuantityKey(float quantity, string baseKey) => baseKey + (IsSingular(quantity) ? "$1" : "$n");

    /// <summary>Zero, one and any amount between them read as singular.</summary>
    public static bool IsSingular(float value) =>
        Approximately(0f, value) || Approximately(1f, value) || (value > 0f && value < 1f);

    public static bool IsSingular(int value) => IsSingular((float)value);

    public static Currencies WithoutXPCurrency(Currencies currencies)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        return (currencies - new Currencies(XPCurrency, currencies.GetValue(XPCurrency)))!;
    }

    /// <summary>The sprite's size scaled to fit inside the bounds with its aspect kept, at the bounds' corner.</summary>
    public static Rect ScaleSprite(Rect bounds, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return KeepRectInsideBoundsWhileKeepingAspectRatio(bounds, sprite.Rect);
    }

    public static Rect KeepRectInsideBoundsWhileKeepingAspectRatio(Rect bounds, Rect rect)
    {
        float k = Math.Min(bounds.Height / rect.Height, bounds.Width / rect.Width);
        return new Rect(bounds.X, bounds.Y, rect.Width * k, rect.Height * k);
    }

    static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}
