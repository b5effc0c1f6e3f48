using VARNEEngine;

public static partial class DUNUtilities
{
    /// <summary>A copy of the amount without its "XP".</summary>
    public static Currencies WithoutXPCurrency(Currencies currencies) =>
        (currencies - new Currencies(DUNGameState.XPCurrency, currencies.GetValue(DUNGameState.XPCurrency)))!;
}
