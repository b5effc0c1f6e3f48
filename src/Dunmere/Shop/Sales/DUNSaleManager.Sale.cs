using System.Globalization;
using Stage;
using VARNEEngine;

public partial class DUNSaleManager
{
    /// <summary>
    /// What is on sale and until when. Entries are compared exactly, as the server sends them: an entry with
    /// a leading space names nothing.
    /// </summary>
    public sealed class Sale
    {
        /// <summary>No sale: no entries, never ending.</summary>
        public static readonly Sale Empty = new();

        readonly string[] _saleTypes;

        public Sale(params string?[] saleTypes)
            : this(DateTime.MaxValue, saleTypes)
        {
        }

        public Sale(DateTime expiration, params string?[] saleTypes)
        {
            Expiration = expiration;
            var entries = new List<string>();
            foreach (string? text in saleTypes ?? [])
            {
                if (text != null)
                    entries.AddRange(text.Split(','));
            }
            _saleTypes = [.. entries];
            foreach (string entry in _saleTypes)
            {
                switch (entry)
                {
                    case "cash": Cash = true; break;
                    case "gold": Gold = true; break;
                    case "offerwall": Offerwall = true; break;
                    case "expansions": Expansions = true; break;
                    default:
                        if (entry.StartsWith("unit.", StringComparison.Ordinal))
                            Items = true;
                        break;
                }
            }
        }

        public IReadOnlyList<string> SaleTypes => _saleTypes;

        /// <summary>When the sale ends (UTC); <see cref="DateTime.MaxValue"/> for one that never does.</summary>
        public DateTime Expiration { get; }

        public bool Cash { get; }

        public bool Gold { get; }

        public bool Offerwall { get; }

        public bool Expansions { get; }

        /// <summary>Single units are on sale; alone it does not make a sale the HUD shows.</summary>
        public bool Items { get; }

        public bool HasSale => Cash || Gold || Offerwall || Expansions;

        public override string ToString()
        {
            string entries = _saleTypes.Length == 0 ? "empty" : string.Join(",", _saleTypes);
            string left = Expiration == DateTime.MaxValue
                ? "never"
                : Formatter.FormatTimeLeft((Expiration - WallClock.UtcNow).TotalSeconds);
            return string.Format(CultureInfo.InvariantCulture, "[Sale: {0} (Expires in: {1})]", entries, left);
        }
    }
}
