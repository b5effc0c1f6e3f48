using System.Globalization;
using Stage;
using VARNEEngine;

public partial class DUNWebService
{
    /// <summary>The pull's field that confirms the deliveries granted and saved; sent on every pull, so the server knows this game confirms.</summary>
    public const string DeliveredField = "delivered";

    /// <summary>The reply's key of the deliveries waiting, each "id:amount".</summary>
    public const string DeliveriesKey = "deliveries";

    /// <summary>The stored key of the delivery ids granted and not yet confirmed to the server.</summary>
    public const string DeliveredIdsKey = "deliveredIds";

    /// <summary>The most ids one pull confirms (the server sends at most 50 a pull); the rest go with the next.</summary>
    public const int MaxConfirmationsPerPull = 100;

    // More than a server ever leaves unconfirmed; past it the oldest are forgotten, with an error.
    const int MaxGrantedDeliveries = 1000;

    readonly List<long> _grantedDeliveries = [];
    long[] _confirming = [];

    /// <summary>
    /// The deliveries granted (added to <see cref="Undelivered"/> and saved with it) that the server has not
    /// yet heard of; a delivery the server sends again while its id is here is not granted twice.
    /// </summary>
    public IReadOnlyList<long> GrantedDeliveries => _grantedDeliveries;

    /// <summary>Adds the ids to confirm to a pull's form and remembers them until its reply.</summary>
    void AddConfirmations(Stage.WebForm form)
    {
        _confirming = [.. _grantedDeliveries.Take(MaxConfirmationsPerPull)];
        form.AddField(DeliveredField, string.Join(",", _confirming.Select(id => id.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// Grants each delivery of the reply whose id is new, and forgets the ids this pull confirmed that the
    /// server no longer offers: it has recorded them. The caller saves the state with the grants.
    /// </summary>
    void ApplyDeliveries(string? text)
    {
        var offered = new HashSet<long>();
        foreach (string part in (text ?? string.Empty).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = part.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || !long.TryParse(part.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out long id) || id <= 0)
            {
                Log.Error("A delivery of the server is not \"id:amount\": '" + Log.Printable(part) + "'; it is left out.");
                continue;
            }
            offered.Add(id);
            if (_grantedDeliveries.Contains(id))
                continue;
            Currencies amount = ParseCurrencies(part[(colon + 1)..], out _);
            Undelivered = (Undelivered + amount)!;
            _grantedDeliveries.Add(id);
        }
        _grantedDeliveries.RemoveAll(id => _confirming.Contains(id) && !offered.Contains(id));
        _confirming = [];
        if (_grantedDeliveries.Count > MaxGrantedDeliveries)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} deliveries wait for the server to take their confirmation; the oldest are forgotten.", _grantedDeliveries.Count));
            _grantedDeliveries.RemoveRange(0, _grantedDeliveries.Count - MaxGrantedDeliveries);
        }
    }

    string StoredDeliveredIds() => string.Join(",", _grantedDeliveries.Select(id => id.ToString(CultureInfo.InvariantCulture)));

    void ReadDeliveredIds(string text)
    {
        _grantedDeliveries.Clear();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id > 0 && !_grantedDeliveries.Contains(id))
                _grantedDeliveries.Add(id);
        }
    }
}
