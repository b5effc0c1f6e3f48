using System.Globalization;

namespace DUN;

/// <summary>
/// A store product as the catalogue keeps it: the store's identifier, title, description and prices,
/// the game's custom properties from the price points, and whether it is on offer now. Its stored form
/// is a map with exactly the keys below, identifier first and availability last.
/// </summary>
public class StoreProduct : IComparable<StoreProduct>
{
    public const string IdentifierKey = "ProductIdentifier";
    public const string TitleKey = "ProductTitle";
    public const string DescriptionKey = "ProductDescription";
    public const string PriceKey = "ProductPrice";
    public const string CurrencyCodeKey = "ProductCurrencyCode";
    public const string FormattedPriceKey = "ProductFormattedPrice";
    public const string EuroPriceKey = "ProductEuroPrice";
    public const string DollarPriceKey = "ProductDollarPrice";
    public const string CustomPropertiesKey = "CustomProperties";
    public const string AvailableKey = "Available";

    /// <exception cref="InvalidDataException">The map lacks the identifier or holds a value of the wrong type.</exception>
    public StoreProduct(Dictionary<string, object?> dictionary) => Update(dictionary);

    public StoreProduct(StoreProduct other)
        : this((other ?? throw new ArgumentNullException(nameof(other))).Serialize())
    {
    }

    public string Identifier { get; private set; } = string.Empty;

    public string Title { get; private set; } = string.Empty;

    public string Description { get; private set; } = string.Empty;

    public decimal Price { get; private set; }

    public string CurrencyCode { get; private set; } = string.Empty;

    public string FormattedPrice { get; private set; } = string.Empty;

    public decimal EuroPrice { get; private set; }

    public decimal DollarPrice { get; private set; }

    public Dictionary<string, string> CustomProperties { get; private set; } = [];

    public bool Available { get; private set; }

    /// <summary>Where the store lists it; the desktop store keeps no order.</summary>
    public int StorePosition => 0;

    /// <summary>Reads every field from the map; a missing or null value gives the field's default.</summary>
    /// <exception cref="InvalidDataException">The map lacks the identifier or holds a value of the wrong type.</exception>
    public virtual void Update(Dictionary<string, object?> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        Identifier = Read<string?>(dictionary, IdentifierKey, null)
            ?? throw new InvalidDataException("A store product needs a '" + IdentifierKey + "'.");
        Title = Read(dictionary, TitleKey, string.Empty);
        Description = Read(dictionary, DescriptionKey, string.Empty);
        Price = Read(dictionary, PriceKey, 0m);
        CurrencyCode = Read(dictionary, CurrencyCodeKey, string.Empty);
        FormattedPrice = Read(dictionary, FormattedPriceKey, string.Empty);
        EuroPrice = Read(dictionary, EuroPriceKey, 0m);
        DollarPrice = Read(dictionary, DollarPriceKey, 0m);
        CustomProperties = ReadProperties(dictionary);
        Available = Read(dictionary, AvailableKey, false);
    }

    /// <summary>The stored form, in the order of the fields.</summary>
    public Dictionary<string, object?> Serialize()
    {
        var properties = new Dictionary<string, object?>();
        foreach (KeyValuePair<string, string> entry in CustomProperties)
            properties[entry.Key] = entry.Value;
        return new Dictionary<string, object?>
        {
            [IdentifierKey] = Identifier,
            [TitleKey] = Title,
            [DescriptionKey] = Description,
            [PriceKey] = Price,
            [CurrencyCodeKey] = CurrencyCode,
            [FormattedPriceKey] = FormattedPrice,
            [EuroPriceKey] = EuroPrice,
            [DollarPriceKey] = DollarPrice,
            [CustomPropertiesKey] = properties,
            [AvailableKey] = Available,
        };
    }

    /// <summary>By price, lowest first.</summary>
    public virtual int CompareTo(StoreProduct? other) => other is null ? 1 : Price.CompareTo(other.Price);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[StoreProduct: {0}; Available: {1}]", Identifier, Available);

    static T Read<T>(Dictionary<string, object?> dictionary, string key, T fallback)
    {
        if (!dictionary.TryGetValue(key, out object? value) || value is null)
            return fallback;
        if (value is T typed)
            return typed;
        throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
            "The store product value '{0}' is a {1}, not a {2}.", key, value.GetType().Name, typeof(T).Name));
    }

    static Dictionary<string, string> ReadProperties(Dictionary<string, object?> dictionary)
    {
        if (!dictionary.TryGetValue(CustomPropertiesKey, out object? value) || value is null)
            return [];
        if (value is Dictionary<string, string> strings)
            return strings;
        if (value is not Dictionary<string, object?> objects)
            throw new InvalidDataException("The store product's '" + CustomPropertiesKey + "' is no map.");
        var copy = new Dictionary<string, string>(objects.Count);
        foreach (KeyValuePair<string, object?> entry in objects)
        {
            copy[entry.Key] = entry.Value as string
                ?? throw new InvalidDataException("The custom property '" + entry.Key + "' of a store product is no text.");
        }
        return copy;
    }
}
