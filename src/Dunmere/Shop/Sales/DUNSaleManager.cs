using Stage;
using VARNE.Core;
using VARNE.Storage;

/// <summary>
/// The sale in force: which offers are on sale and until when. It comes with every pull from the game's
/// web service, is kept in the player's game across restarts, and ends by itself at its expiry, when the
/// empty sale takes its place with one <see cref="SaleChanged"/>.
/// </summary>
public partial class DUNSaleManager : SingletonComponent<DUNSaleManager>
{
    public const string StorageKey = "SaleManager";
    public const string SaleTypeKey = "WebserviceSaletype";
    public const string SaleExpirationKey = "WebserviceSaleExpiration";

    DUNWebService? _webService;
    Sale _webserviceSale = Sale.Empty;
    Sale _currentSale = Sale.Empty;

    public delegate void SaleChangedHandler(Sale oldSale, Sale newSale);

    /// <summary>Raised after every pull (also when nothing changed) and once when a sale runs out.</summary>
    public event SaleChangedHandler? SaleChanged;

    /// <summary>The sale in force; the empty sale when none runs.</summary>
    public Sale CurrentSale => _currentSale;

    /// <summary>The sale of the current instance, or the empty sale without a manager.</summary>
    public static Sale CurrentOrEmpty => InstanceIfAvailable?.CurrentSale ?? Sale.Empty;

    static Dictionary<string, object?> State
    {
        get
        {
            Dictionary<string, object?> root = Storage.Get(StorageLifecycle.Game)?.Root ?? [];
            if (root.TryGetValue(StorageKey, out object? stored) && stored is Dictionary<string, object?> state)
                return state;
            var created = new Dictionary<string, object?>();
            if (Storage.Get(StorageLifecycle.Game) is { } storage)
                storage.Root[StorageKey] = created;
            return created;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(InstanceIfAvailable, this))
            return;
        _webserviceSale = Restore(State, WallClock.UtcNow);
        _currentSale = _webserviceSale;
    }

    /// <summary>Takes the stored sale again (a game loaded after the manager was made); no event is raised.</summary>
    public void Reload()
    {
        _webserviceSale = Restore(State, WallClock.UtcNow);
        _currentSale = _webserviceSale;
    }

    /// <summary>The stored sale when it has not run out yet, else the empty sale.</summary>
    public static Sale Restore(IReadOnlyDictionary<string, object?> state, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.TryGetValue(SaleExpirationKey, out object? ticks) && ticks is long t
            && t > utcNow.Ticks && t <= DateTime.MaxValue.Ticks
            && state.TryGetValue(SaleTypeKey, out object? text) && text is string or null)
        {
            return new Sale(new DateTime(t, DateTimeKind.Utc), (string?)text);
        }
        return Sale.Empty;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        Follow(DUNWebService.InstanceIfAvailable);
    }

    /// <summary>Follows the pulls of a web service (the game's when the manager starts).</summary>
    public void Follow(DUNWebService? webService)
    {
        if (_webService != null)
            _webService.PullRequestCompleted -= OnPullRequestCompleted;
        _webService = webService;
        if (_webService != null)
            _webService.PullRequestCompleted += OnPullRequestCompleted;
    }

    void OnPullRequestCompleted()
    {
        if (_webService != null)
            ApplyPulled(_webService.Sale, _webService.SaleExpiry);
    }

    /// <summary>Takes the sale a pull delivered, stores it and announces it.</summary>
    public void ApplyPulled(string? saleText, DateTime expiry)
    {
        Dictionary<string, object?> state = State;
        state[SaleTypeKey] = saleText;
        state[SaleExpirationKey] = expiry.Ticks;
        Sale old = _currentSale;
        _webserviceSale = new Sale(expiry, saleText);
        _currentSale = _webserviceSale;
        SaleChanged?.Invoke(old, _currentSale);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Tick(WallClock.UtcNow);
    }

    /// <summary>Ends the sale in force once its time is up.</summary>
    public void Tick(DateTime utcNow)
    {
        if (utcNow.Ticks < _currentSale.Expiration.Ticks)
            return;
        if (utcNow.Ticks >= _webserviceSale.Expiration.Ticks)
            _webserviceSale = Sale.Empty;
        Sale old = _currentSale;
        _currentSale = _webserviceSale;
        SaleChanged?.Invoke(old, _currentSale);
    }

    protected override void OnDestroyed()
    {
        Follow(null);
        base.OnDestroyed();
    }
}
