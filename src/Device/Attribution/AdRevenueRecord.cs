namespace Device.Attribution;

/// <summary>One ad's revenue as the attribution service takes it: its source, then the amount in a currency.</summary>
public sealed class AdRevenueRecord(string source)
{
    public string Source { get; } = source;

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
