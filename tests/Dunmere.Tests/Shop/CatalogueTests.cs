/*
 * Exercises the price point parser, the store products built from its output, and the catalogue
 * that keeps those products in Storage. Text goes through ParsePricePoints into one dictionary per
 * product, a product constructor reads that dictionary, and IAPCatalog applies, orders and caches
 * the results. The constructor points the global TextAssets.RootPath at a temporary folder and
 * Dispose puts it back. Tests that need default price points must therefore write them, or seed
 * CatalogState, before they call NewCatalog, because the catalogue reads both while it is being
 * built.
 */
using System.Globalization;
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Shop;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// The part before the dot groups lines into one product and the part after it names the field;
    /// the version line has no dot and belongs to no product.
    /// </summary>
    const string Sample = "version = 3\ngold1.name = pack_gold_small\ngold1.dollar = 0.99\ngold1.available = true\ngold1.category = shop\ngold1.gold_value = 100\n";

    readonly StorageFolder _folder = new();
    readonly LogCapture _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the test redirected it. Dispose restores it, and the test of the shipped price points loads
    /// through it.
    /// </summary>
    readonly string _assetsWere = TextAssets.RootPath;
    readonly string _assets;

    public CatalogueTests()
    {
        _assets = _folder.Path("assets");
        // File.WriteAllText creates no folders, so this one has to exist before WriteDefaults is
        // called.
        Directory.CreateDirectory(Path.Combine(_assets, "content"));
        TextAssets.RootPath = _assets;
    }

    public void Dispose()
    {
        TextAssets.RootPath = _assetsWere;
        _log.Dispose();
        _folder.Dispose();
    }

    void WriteDefaults(string text) => File.WriteAllText(Path.Combine(_assets, IAPCatalog.DefaultPricePointsAssetPath), text);

    /// <summary>
    /// The factory makes the catalogue build KORALStoreProduct instances, so the products it
    /// returns also carry category, currencies and crane range.
    /// </summary>
    static IAPCatalog NewCatalog() => new(null, d => new KORALStoreProduct(d));

    /// <summary>
    /// Looks the dictionary up in Storage on each access instead of holding it, so it still gives
    /// current data after UseDataFolder has been called again.
    /// </summary>
    static Dictionary<string, object?> CatalogState => Storage.Get(StorageLifecycle.Purchases)!.GetDictionary(IAPCatalog.StorageRootKey);

    [Fact]
    public void The_sample_price_points_give_one_shop_product_worth_100_gold()
    {
        List<Dictionary<string, object?>> parsed = IAPCatalog.ParsePricePoints(Sample, out int version);

        Assert.Equal(3, version);
        Assert.True(IAPCatalog.IsValid(parsed));
        var product = new KORALStoreProduct(Assert.Single(parsed));
        Assert.Equal("pack_gold_small", product.Identifier);
        Assert.Equal(0.99m, product.Price);
        Assert.Equal(0.99m, product.DollarPrice);
        // The price is formatted with the current culture, so the expected text is built the same
        // way; a literal "0.99" would fail on a machine with a decimal comma.
        Assert.Equal("$ " + 0.99m.ToString("0.00", CultureInfo.CurrentCulture), product.FormattedPrice);
        Assert.Equal("USD", product.CurrencyCode);
        Assert.True(product.Available);
        // Category and gold_value are not fields of the base product. They land in the custom
        // properties as plain strings, and the Gold amount of 100 checked below is read from
        // there.
        Assert.Equal(new Dictionary<string, string> { ["category"] = "shop", ["gold_value"] = "100" }, product.CustomProperties);
        Assert.True(product.IsShopProduct);
        Assert.Equal(100m, product.Currencies.GetValue("Gold"));
    }

    /// <summary>
    /// Both amounts are kept in their own properties, while Price and CurrencyCode follow the last
    /// line read: dollar 2 then euro 3 gives 3 EUR. The prices are int because attribute arguments
    /// cannot be decimal.
    /// </summary>
    [Theory]
    [InlineData("a.dollar = 2\na.euro = 3", 3, "EUR")]
    [InlineData("a.euro = 3\na.dollar = 2", 2, "USD")]
    public void The_later_of_a_dollar_and_a_euro_line_decides_the_price(string lines, int price, string code)
    {
        var product = new StoreProduct(Assert.Single(IAPCatalog.ParsePricePoints("a.name = x\n" + lines, out _)));

        Assert.Equal(price, product.Price);
        Assert.Equal(code, product.CurrencyCode);
        Assert.Equal(2m, product.DollarPrice);
        Assert.Equal(3m, product.EuroPrice);
    }

    [Fact]
    public void Lines_of_one_product_apart_make_two_entries_and_a_repeated_key_warns_and_wins()
    {
        // Only adjacent lines with the same prefix form one product, so a.dollar after b.name
        // starts a third entry that has a price but no identifier. The second b.name keeps the
        // place of the first and replaces its value, so no fourth entry appears. The two last
        // lines yield no product, and version 'x' reads as 0 with a warning.
        List<Dictionary<string, object?>> parsed = IAPCatalog.ParsePricePoints(
            "version = x\na.name = one\nb.name = two\na.dollar = 1\nb.name = three\nno dot = here\njunk line\n", out int version);

        Assert.Equal(0, version);
        Assert.Equal(3, parsed.Count);
        Assert.Equal("one", parsed[0][StoreProduct.IdentifierKey]);
        Assert.Equal("three", parsed[1][StoreProduct.IdentifierKey]);
        Assert.False(parsed[2].ContainsKey(StoreProduct.IdentifierKey));
        Assert.Equal(1m, parsed[2][StoreProduct.PriceKey]);
        Assert.Contains("Failed to parse pricepoints version 'x' to int.", _log.Of(LogType.Warning));
        Assert.Contains("Result dictionary already contains key 'b.name'", _log.Of(LogType.Warning));
    }

    /// <summary>
    /// Only the first entry decides: the first row fails because product a has no name, although b
    /// after it is complete. Text that yields no product is invalid too.
    /// </summary>
    [Theory]
    [InlineData("a.dollar = 1\na.category = shop\nb.name = b\nb.dollar = 1", false)]
    [InlineData("", false)]
    [InlineData("version = 2", false)]
    [InlineData("a.name = a\na.category = shop", false)]
    [InlineData("a.name = a\na.dollar = 1", true)]
    public void Price_points_are_valid_only_when_the_first_product_has_identifier_and_price(string text, bool valid) =>
        Assert.Equal(valid, IAPCatalog.IsValid(IAPCatalog.ParsePricePoints(text, out _)));

    /// <summary>
    /// Names are matched by exact case, so "Shop" is unknown and logs an error, whereas an absent
    /// category is Unknown without one.
    /// </summary>
    [Theory]
    [InlineData("shop", DUNEnums.StoreProductCategory.Shop, false)]
    [InlineData("shopSale", DUNEnums.StoreProductCategory.ShopSale, false)]
    [InlineData("pack", DUNEnums.StoreProductCategory.Packs, false)]
    [InlineData("crane", DUNEnums.StoreProductCategory.Cranes, false)]
    [InlineData(null, DUNEnums.StoreProductCategory.Unknown, false)]
    [InlineData("Shop", DUNEnums.StoreProductCategory.Unknown, true)]
    public void Categories_map_from_their_names_and_an_unknown_name_is_an_error(string? name, DUNEnums.StoreProductCategory category, bool error)
    {
        var properties = new Dictionary<string, object?>();
        // A null name leaves the key out altogether, so that row tests a missing category and not
        // a stored null.
        if (name != null)
            properties["category"] = name;

        var product = new KORALStoreProduct(new() { [StoreProduct.IdentifierKey] = "p", [StoreProduct.CustomPropertiesKey] = properties });

        Assert.Equal(category, product.Category);
        Assert.Equal(error, _log.Of(LogType.Error).Contains("Missing mapping of GameCategory 'Shop' for StoreProduct 'p'"));
    }

    /// <summary>
    /// A number that cannot be parsed does not throw: "lots" leaves the currencies empty and
    /// "three" gives 0. The second offer has no "to" line at all, which also reads as 0.
    /// </summary>
    [Fact]
    public void A_crane_offer_reads_its_range_and_bad_numbers_read_as_zero()
    {
        var crane = new KORALStoreProduct(Assert.Single(IAPCatalog.ParsePricePoints("c.name = c\nc.category = crane\nc.from = 3\nc.to = 5\nc.gold_value = lots", out _)));
        var broken = new KORALStoreProduct(Assert.Single(IAPCatalog.ParsePricePoints("c.name = c\nc.from = three", out _)));

        Assert.Equal((3, 5), (crane.From, crane.To));
        Assert.True(crane.Currencies.IsEmpty());
        Assert.Equal((0, 0), (broken.From, broken.To));
    }

    [Fact]
    public void The_stored_form_has_exactly_its_keys_in_order_and_reads_back_the_same()
    {
        var product = new KORALStoreProduct(Assert.Single(IAPCatalog.ParsePricePoints(Sample, out _)));

        Dictionary<string, object?> stored = product.Serialize();
        // The round trip goes through the base class on purpose of the check: what StoreProduct
        // alone serializes must be enough to rebuild a KORALStoreProduct, including the Gold
        // amount derived from its custom properties.
        var copy = new KORALStoreProduct(new StoreProduct(product).Serialize());

        // Comparing the key sequence fixes names and order together, so renaming, adding or moving
        // a key in Serialize fails here.
        Assert.Equal(["ProductIdentifier", "ProductTitle", "ProductDescription", "ProductPrice", "ProductCurrencyCode", "ProductFormattedPrice",
            "ProductEuroPrice", "ProductDollarPrice", "CustomProperties", "Available"], stored.Keys);
        Assert.IsType<Dictionary<string, object?>>(stored["CustomProperties"]);
        Assert.Equal(stored.Keys, copy.Serialize().Keys);
        Assert.Equal(product.CustomProperties, copy.CustomProperties);
        Assert.Equal(100m, copy.Currencies.GetValue("Gold"));
        Assert.Equal("[StoreProduct: pack_gold_small; Available: True]", copy.ToString());
    }

    [Theory]
    [InlineData("ProductPrice", "cheap")]
    [InlineData("Available", "yes")]
    [InlineData("CustomProperties", "none")]
    [InlineData("ProductIdentifier", null)]
    public void A_missing_identifier_or_a_value_of_the_wrong_type_is_an_error(string key, object? value)
    {
        var map = new Dictionary<string, object?> { [StoreProduct.IdentifierKey] = "p", [key] = value };
        // The identifier row tests absence: the initialiser writes the same key twice, the later
        // null wins, and the key is then removed. The other rows keep a valid identifier, so only
        // the wrongly typed value can cause the exception.
        if (key == StoreProduct.IdentifierKey)
            map.Remove(key);

        Assert.Throws<InvalidDataException>(() => new StoreProduct(map));
    }

    [Fact]
    public void Equal_prices_put_the_product_without_gold_first()
    {
        // The file lists gold before cash at the same price of 1, so file order alone cannot give
        // the expected result. Product "off" has no available line and therefore counts as
        // unavailable.
        WriteDefaults("g.name = gold\ng.dollar = 1\ng.available = true\ng.gold_value = 5\n"
            + "c.name = cash\nc.dollar = 1\nc.available = true\nc.cash_value = 5\n"
            + "x.name = dear\nx.dollar = 0.5\nx.available = true\n"
            + "o.name = off\no.dollar = 0.1\n");

        IAPCatalog catalog = NewCatalog();

        // Sorted by price: dear at 0.5 comes first, then the tie at 1 is settled in favour of the
        // product without gold. AvailableProducts below keeps the file's order instead.
        Assert.Equal(["dear", "cash", "gold"], catalog.GetAvailableProducts(_ => true).Select(p => p.Identifier));
        Assert.Equal(["gold", "cash", "dear"], catalog.AvailableProducts.Select(p => p.Identifier));
        // Lookup by identifier also finds unavailable products, while lookup by predicate searches
        // the available ones only.
        Assert.Equal("off", catalog.FindProduct("off")!.Identifier);
        Assert.Null(catalog.FindProduct(p => p.Identifier == "off"));
    }

    [Fact]
    public void An_update_makes_every_product_unavailable_first_and_keeps_the_order_of_first_appearance()
    {
        WriteDefaults("a.name = a\na.dollar = 1\na.available = true\nb.name = b\nb.dollar = 2\nb.available = true\n");
        IAPCatalog catalog = NewCatalog();

        // Product a is missing from the update and b comes without an available line, so both end
        // up unavailable. The new c goes to the end although the update names it first, since a
        // and b keep their places.
        catalog.UpdateProducts(IAPCatalog.ParsePricePoints("c.name = c\nc.dollar = 3\nc.available = true\nb.name = b\nb.dollar = 4\n", out _));

        Assert.Equal(["a", "b", "c"], catalog.AllProducts.Select(p => p.Identifier));
        Assert.Equal(["c"], catalog.AvailableProducts.Select(p => p.Identifier));
        Assert.Equal(4m, catalog.FindProduct("b")!.Price);
    }

    [Fact]
    public void Default_price_points_are_applied_once_per_version_so_later_updates_survive_a_restart()
    {
        WriteDefaults("version = 4\na.name = a\na.dollar = 1\na.available = true\n");
        IAPCatalog first = NewCatalog();
        Assert.Equal(4, CatalogState[IAPCatalog.DefaultPricePointsVersionKey]);
        first.UpdateProducts(IAPCatalog.ParsePricePoints("a.name = a\na.dollar = 7\na.available = true\n", out _));
        first.Save();

        // Pointing Storage at the same folder again stands for a restart, so the next catalogue
        // depends on what Save wrote. Its stored version 4 equals that of the defaults, so the
        // updated price 7 stays; version 5 below replaces it with 2.
        Storage.UseDataFolder(_folder.Root);
        IAPCatalog again = NewCatalog();
        Assert.Equal(7m, again.FindProduct("a")!.Price);

        WriteDefaults("version = 5\na.name = a\na.dollar = 2\na.available = true\n");
        Storage.UseDataFolder(_folder.Root);
        Assert.Equal(2m, NewCatalog().FindProduct("a")!.Price);
    }

    /// <summary>
    /// The first text parses to a product with a price but no identifier, which IsValid rejects.
    /// The null row writes no file, so loading itself fails. Neither case records a version.
    /// </summary>
    [Theory]
    [InlineData("bad text without a name\nx.dollar = 1", "Invalid default pricepoints. - Not using them.", LogType.Warning)]
    [InlineData(null, "Unable to open TextAsset defaultpricepoints-android.", LogType.Error)]
    public void Missing_or_bad_default_price_points_are_reported_and_not_applied(string? text, string message, LogType type)
    {
        if (text != null)
            WriteDefaults(text);

        IAPCatalog catalog = NewCatalog();

        Assert.Empty(catalog.AllProducts);
        Assert.Contains(message, _log.Of(type));
        Assert.False(CatalogState.ContainsKey(IAPCatalog.DefaultPricePointsVersionKey));
    }

    [Fact]
    public void A_garbled_cached_product_is_dropped_with_an_error_and_the_rest_load()
    {
        // Seeded before the catalogue exists, because cached products are read during
        // construction. The second entry has text as its price and the third is no dictionary,
        // which makes the two errors counted below.
        CatalogState[IAPCatalog.StoreProductsKey] = new List<object?>
        {
            new Dictionary<string, object?> { [StoreProduct.IdentifierKey] = "good", [StoreProduct.AvailableKey] = true },
            new Dictionary<string, object?> { [StoreProduct.IdentifierKey] = "bad", [StoreProduct.PriceKey] = "free" },
            "not a map",
        };

        IAPCatalog catalog = NewCatalog();

        Assert.Equal(["good"], catalog.AllProducts.Select(p => p.Identifier));
        Assert.Equal(2, _log.Of(LogType.Error).Count(m => m.StartsWith("A cached store product cannot be read", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows at 23 and 25 hours bracket the one-day limit for the same version, and 1.8.1 is out
    /// of date after only one hour. With null nothing is stored, which counts as out of date.
    /// </summary>
    [Theory]
    [InlineData(null, 0, true)]
    [InlineData("1.8.2", 23, false)]
    [InlineData("1.8.2", 25, true)]
    [InlineData("1.8.1", 1, true)]
    [InlineData("", 1, true)]
    public void Server_price_points_are_asked_for_again_after_a_day_or_a_version_change(string? version, int hoursAgo, bool outOfDate)
    {
        if (version != null)
        {
            CatalogState[IAPCatalog.GameVersionKey] = version;
            CatalogState[IAPCatalog.CacheDateTimeKey] = DateTimeBinary.ToBinary(WallClock.UtcNow.AddHours(-hoursAgo));
        }

        Assert.Equal(outOfDate, IAPCatalog.IsCacheOutOfDate());
    }

    [Fact]
    public void The_shipped_price_points_are_valid_and_every_product_is_a_shop_pack_or_a_crane_with_its_range()
    {
        TextAssets.RootPath = _assetsWere;
        List<Dictionary<string, object?>> parsed = IAPCatalog.ParsePricePoints(TextAssets.Load(IAPCatalog.DefaultPricePointsAssetPath), out int version);
        // Five steps up lead from the build output folder to the repository root, so a change in
        // the depth of the output path breaks this lookup.
        string server = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Dunmere.Server", "content", "pricepoints.txt"));
        List<Dictionary<string, object?>> served = IAPCatalog.ParsePricePoints(server, out int servedVersion);

        Assert.True(IAPCatalog.IsValid(parsed));
        List<KORALStoreProduct> products = parsed.Select(p => new KORALStoreProduct(p)).ToList();
        Assert.All(products, p => Assert.True(p.Available && p.Price > 0 && (p.IsShopProduct ? !p.Currencies.IsEmpty() : p.Category == DUNEnums.StoreProductCategory.Cranes && p.From >= 1 && p.To >= p.From)));
        // A sale product is paired by name and price: its identifier must be that of another
        // product plus "_sale", at the same price.
        Assert.All(products.Where(p => p.IsSaleProduct), sale => Assert.Contains(products, p => p.Identifier + "_sale" == sale.Identifier && p.Price == sale.Price));
        // The served list must carry a higher version than the shipped one, and the same
        // identifiers in the same order.
        Assert.True(servedVersion > version);
        Assert.Equal(products.Select(p => p.Serialize().Count), served.Select(p => new KORALStoreProduct(p).Serialize().Count));
        Assert.Equal(products.Select(p => p.Identifier), served.Select(p => (string)p[StoreProduct.IdentifierKey]!));
    }
}
