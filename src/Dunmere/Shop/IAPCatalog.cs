using System.Collections;
using System.Globalization;
using Device.Store;
using Stage;
using VARNE.Storage;

namespace DUN;

/// <summary>
/// The game's list of store products. It is filled from the products cached in the purchases storage,
/// from the default price points shipped with the game, and from the game server's price points (asked
/// for at most once a day); the store's own titles and prices are merged in when it reports them. A
/// product once listed stays in the list; updates change it in place, so the order survives.
/// </summary>
public partial class IAPCatalog
{
    public const string DEFAULT_PRICEPOINTS_ASSET_NAME = "defaultpricepoints-android";
    public const string StorageRootKey = "IAPCatalogStorage";
    public const string StoreProductsKey = "StoreProductsKey";
    public const string GameVersionKey = "GameVersionKey";
    public const string CacheDateTimeKey = "CacheDateTimeKey";
    public const string DefaultPricePointsVersionKey = "DefaultPricePointsVersionKey";

    /// <summary>Where the default price points lie among the text assets.</summary>
    public const string DefaultPricePointsAssetPath = "content/" + DEFAULT_PRICEPOINTS_ASSET_NAME + ".txt";

    /// <summary>How long the server's price points are used before they are asked for again.</summary>
    public static readonly TimeSpan CacheLifetime = TimeSpan.FromDays(1);

    /// <summary>How long the price-points request may take.</summary>
    public const int PricePointsTimeoutSeconds = 5;

    readonly DUNWebService? _webService;
    readonly Func<Dictionary<string, object?>, StoreProduct> _factory;
    readonly List<StoreProduct> _products = [];

    public IAPCatalog(DUNWebService? webService, Func<Dictionary<string, object?>, StoreProduct> factory)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        _webService = webService;
        Load();
        ApplyDefaultPricePoints();
    }

    /// <summary>Every product, available or not, in catalogue order.</summary>
    public IReadOnlyList<StoreProduct> AllProducts => _products;

    /// <summary>The available products in catalogue order.</summary>
    public IEnumerable<StoreProduct> AvailableProducts => _products.Where(p => p.Available);

    static Dictionary<string, object?> State => Storage.Get(StorageLifecycle.Purchases)!.GetDictionary(StorageRootKey);

    public StoreProduct? FindProduct(string identifier) => _products.FirstOrDefault(p => p.Identifier == identifier);

    public List<StoreProduct> GetAvailableProducts(Func<StoreProduct, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        // A stable sort: products of equal rank keep their catalogue order.
        return AvailableProducts.Where(predicate).Order(Comparer<StoreProduct>.Create((a, b) => a.CompareTo(b))).ToList();
    }

    public StoreProduct? FindProduct(Func<StoreProduct, bool> predicate) => GetAvailableProducts(predicate).FirstOrDefault();

    /// <exception cref="InvalidDataException">The map lacks the identifier or holds a value of the wrong type.</exception>
    public StoreProduct AddOrUpdateProduct(Dictionary<string, object?> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        if (dictionary.GetValueOrDefault(StoreProduct.IdentifierKey) is not string identifier)
            throw new InvalidDataException("A store product needs a '" + StoreProduct.IdentifierKey + "'.");
        StoreProduct? product = FindProduct(identifier);
        if (product != null)
        {
            product.Update(dictionary);
            return product;
        }
        product = _factory(dictionary);
        _products.Add(product);
        return product;
    }

    /// <summary>Makes every product unavailable, then adds or updates each map in order.</summary>
    public void UpdateProducts(List<Dictionary<string, object?>> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        foreach (StoreProduct p in _products)
        {
            Dictionary<string, object?> stored = p.Serialize();
            stored[StoreProduct.AvailableKey] = false;
            p.Update(stored);
        }
        foreach (Dictionary<string, object?> product in products)
        {
            try
            {
                AddOrUpdateProduct(product);
            }
            catch (InvalidDataException e)
            {
                // One bad entry of a server's list must not keep the rest from the shop.
                Log.Error("A price point is skipped: " + e.Message);
            }
        }
    }

    /// <summary>Merges the store's titles, descriptions and prices into the products it reports, then saves.</summary>
    public void UpdateProducts(IReadOnlyList<StoreProductMetadata> metadata)
    {
        ArgumentNullException.ThrowIfNull(metadata);
        foreach (StoreProductMetadata m in metadata)
        {
            if (FindProduct(m.Identifier) is not { } product)
                continue;
            Dictionary<string, object?> stored = product.Serialize();
            stored[StoreProduct.TitleKey] = m.Title;
            stored[StoreProduct.DescriptionKey] = m.Description;
            stored[StoreProduct.CurrencyCodeKey] = m.CurrencyCode;
            stored[StoreProduct.FormattedPriceKey] = m.FormattedPrice;
            stored[StoreProduct.PriceKey] = m.Price;
            product.Update(stored);
        }
        Save();
    }

    /// <summary>Whether the server's price points must be asked for again: another game version, none yet, or older than a day.</summary>
    public static bool IsCacheOutOfDate()
    {
        Dictionary<string, object?> state = State;
        if (state.GetValueOrDefault(GameVersionKey) is not string version || version.Length == 0 || version != GameVersion.Version)
            return true;
        if (state.GetValueOrDefault(CacheDateTimeKey) is not long binary)
            return true;
        DateTime cached;
        try
        {
            cached = DateTimeBinary.FromBinary(binary).ToUniversalTime();
        }
        catch (ArgumentException)
        {
            return true;
        }
        return WallClock.UtcNow - cached > CacheLifetime;
    }

    /// <summary>A routine: asks the game server for its price points when the cached ones are out of date, and applies a valid answer.</summary>
    public IEnumerator UpdatePricePoints()
    {
        if (!IsCacheOutOfDate() || _webService == null)
            yield break;
        while (!_webService.Deserialized)
            yield return null;
        WebRequest request = _webService.PricePoints();
        request.Timeout = PricePointsTimeoutSeconds;
        try
        {
            yield return request.Send();
            if (request.Result != WebRequestResult.Success)
            {
                // Offline is a phone's everyday state, as for the web service's pull: the cache stays out of date and the next start asks again.
                Log.Warning("Error downloading pricepoints: " + request.Error);
                yield break;
            }
            string text = request.Text;
            if (string.IsNullOrEmpty(text))
                yield break;
            List<Dictionary<string, object?>> products = ParsePricePoints(text, out _);
            if (!IsValid(products))
            {
                Log.Error("Invalid pricepoints received. - Not using them.");
                yield break;
            }
            UpdateProducts(products);
            Dictionary<string, object?> state = State;
            state[GameVersionKey] = GameVersion.Version;
            state[CacheDateTimeKey] = DateTimeBinary.ToBinary(WallClock.UtcNow);
            Save();
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>Writes every product into the purchases storage and saves that storage to disk at once.</summary>
    public void Save()
    {
        State[StoreProductsKey] = _products.Select(p => (object?)p.Serialize()).ToList();
        Storage.SaveLifecycle(StorageLifecycle.Purchases);
    }

    void Load()
    {
        if (State.GetValueOrDefault(StoreProductsKey) is not List<object?> stored)
            return;
        foreach (object? entry in stored)
        {
            try
            {
                if (entry is not Dictionary<string, object?> product)
                    throw new InvalidDataException("a cached product is no map");
                AddOrUpdateProduct(product);
            }
            catch (InvalidDataException e)
            {
                // The default and server price points bring the product back; the rest of the cache stays usable.
                Log.Error("A cached store product cannot be read and is dropped: " + e.Message);
            }
        }
    }

    void ApplyDefaultPricePoints()
    {
        Dictionary<string, object?> state = State;
        int storedVersion = state.GetValueOrDefault(DefaultPricePointsVersionKey) is int v ? v : -1;
        if (!TextAssets.Exists(DefaultPricePointsAssetPath))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Unable to open TextAsset {0}.", DEFAULT_PRICEPOINTS_ASSET_NAME));
            return;
        }
        string? text = TextAssets.Load(DefaultPricePointsAssetPath);
        List<Dictionary<string, object?>> products = ParsePricePoints(text, out int version);
        if (!IsValid(products))
        {
            Log.Warning("Invalid default pricepoints. - Not using them.");
            return;
        }
        if (storedVersion != -1 && storedVersion >= version)
            return;
        UpdateProducts(products);
        state[DefaultPricePointsVersionKey] = version;
        Save();
    }
}
