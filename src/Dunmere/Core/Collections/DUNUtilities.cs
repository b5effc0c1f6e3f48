/// <summary>The game's small static helpers; the currency-text and sprite helpers live in other parts of this class.</summary>
public static partial class DUNUtilities
{
    /// <summary>A comparison that gives the negated result of <paramref name="comparison"/>.</summary>
    public static Comparison<T> reverse<T>(Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(comparison);
        return (a, b) =>
        {
            int order = comparison(a, b);
            // Negating int.MinValue overflows back to itself, which would keep the old order.
            return order == int.MinValue ? int.MaxValue : -order;
        };
    }
}
