namespace DUN;

/// <summary>What the analytics report of a granted purchase reads of a catalogue product.</summary>
public interface IAnalyticsProduct
{
    string Identifier { get; }

    decimal DollarPrice { get; }

    /// <summary>The price in the local currency.</summary>
    decimal Price { get; }

    decimal EuroPrice { get; }

    string CurrencyCode { get; }

    string Title { get; }

    string Description { get; }

    int StorePosition { get; }

    /// <summary>The product's custom properties, key and text value as the catalogue holds them.</summary>
    IEnumerable<KeyValuePair<string, string>> AnalyticsCustomProperties { get; }
}
