using Stage;
using VARNEEngine;

public partial class HUDState
{
    DUNSaleManager? _sales;

    // The sale in force decides at the tap; without a sale manager, the last sale the HUD was told of.
    bool SaleCoversCashOnly => DUNSaleManager.InstanceIfAvailable is { CurrentSale: var sale }
        ? sale.HasSale && sale.Cash && !sale.Gold
        : _saleCoversCashOnly;

    void SubscribeSales()
    {
        if (_sales != null || DUNSaleManager.InstanceIfAvailable is not { } sales)
            return;
        _sales = sales;
        _sales.SaleChanged += OnSaleChanged;
        OnSaleChanged(DUNSaleManager.Sale.Empty, _sales.CurrentSale);
    }

    void UnsubscribeSales()
    {
        if (_sales != null && DUNSaleManager.IsAvailable)
            _sales.SaleChanged -= OnSaleChanged;
        _sales = null;
    }

    /// <summary>The sale manager's change: the sale button shows the new sale's kind.</summary>
    public void OnSaleChanged(DUNSaleManager.Sale oldSale, DUNSaleManager.Sale newSale)
    {
        ArgumentNullException.ThrowIfNull(newSale);
        OnSaleChanged(newSale.HasSale, newSale.Cash, newSale.Gold, newSale.Expansions, newSale.Offerwall);
        RefreshSaleTimeLeft();
    }

    /// <summary>The time left of a sale that ends, under the sale button; nothing for no sale or one without end.</summary>
    public void RefreshSaleTimeLeft()
    {
        DUNSaleManager.Sale sale = DUNSaleManager.CurrentOrEmpty;
        string? left = null;
        if (sale.HasSale && sale.Expiration != DateTime.MaxValue)
            left = Formatter.FormatTimeLeft(Math.Max(0d, (sale.Expiration - WallClock.UtcNow).TotalSeconds));
        HudView?.UpdateSaleExpiration(left);
    }
}
