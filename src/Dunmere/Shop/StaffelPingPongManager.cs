using DUN;
using Stage;
using VARNE.Core;
using VARNEEngine;
using VelmLinq;

/// <summary>
/// Chooses how the shop presents the bonus of its currency packs. A new player gets one of the three
/// ways at random; afterwards it alternates between percentage and amount whenever the player comes back
/// after an hour or more away, except while a shop pack bought in the last week holds it. Each switch is
/// counted, and each pack bought is reported to analytics with that count.
/// </summary>
public class StaffelPingPongManager : SingletonComponent<StaffelPingPongManager>
{
    public const double PingPongHours = 1.0;
    public const double PurchaseStickHours = 168.0;

    public const string TypeKey = "Type";
    public const string LastQuitTimeKey = "LastQuitTime";
    public const string LastPurchaseTimeKey = "LastPurchaseTime";
    public const string PingPongCountKey = "PingPongCount";

    static readonly DUNEnums.StaffelType[] _types = [DUNEnums.StaffelType.Percentage, DUNEnums.StaffelType.Amount, DUNEnums.StaffelType.None];

    int _pingPongCount;
    DateTime _lastPurchaseTime = DateTime.MinValue;
    bool _typeSet;
    IAPStore? _store;

    /// <summary>The storage binding; its key and lifecycle are the scene's.</summary>
    public Serializing? _serializing;

    public DUNEnums.StaffelType Type { get; set; }

    public int PingPongCount => _pingPongCount;

    public DateTime LastPurchaseTime => _lastPurchaseTime;

    public double PurchaseStickHoursLeft => PurchaseStickHours - (WallClock.UtcNow - _lastPurchaseTime).TotalHours;

    public void Init(IAPStore store)
    {
        if (_store != null)
            _store.PurchaseSuccessEvent -= OnPurchaseSuccess;
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _store.PurchaseSuccessEvent += OnPurchaseSuccess;
    }

    public void SetStaffelType(DUNEnums.StaffelType type)
    {
        Type = type;
        _pingPongCount++;
        _serializing?.Serialize();
    }

    public void OnSerialize(Dictionary<string, object?> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        dictionary[TypeKey] = (int)Type;
        dictionary[LastQuitTimeKey] = WallClock.UtcNow.Ticks;
        dictionary[LastPurchaseTimeKey] = _lastPurchaseTime.Ticks;
        dictionary[PingPongCountKey] = _pingPongCount;
    }

    public void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ReadStoredState(dictionary);
    }

    public void OnDeserialized()
    {
        if (_typeSet)
            return;
        Type = ((IReadOnlyList<DUNEnums.StaffelType>)_types).PickRandom();
        _typeSet = true;
    }

    void ReadStoredState(Dictionary<string, object?> dictionary)
    {
        if (dictionary.GetValueOrDefault(PingPongCountKey) is int count)
            _pingPongCount = count;
        if (dictionary.GetValueOrDefault(TypeKey) is int type && Enum.IsDefined((DUNEnums.StaffelType)type))
        {
            Type = (DUNEnums.StaffelType)type;
            _typeSet = true;
        }
        if (dictionary.GetValueOrDefault(LastPurchaseTimeKey) is long purchase && purchase >= 0 && purchase <= DateTime.MaxValue.Ticks)
        {
            _lastPurchaseTime = new DateTime(purchase, DateTimeKind.Utc);
            if (PurchaseStickHoursLeft > 0)
                return;
        }
        if (dictionary.GetValueOrDefault(LastQuitTimeKey) is long quit && quit >= 0 && quit <= DateTime.MaxValue.Ticks
            && (WallClock.UtcNow - new DateTime(quit, DateTimeKind.Utc)).TotalHours >= PingPongHours)
        {
            SetStaffelType(Type == DUNEnums.StaffelType.Percentage ? DUNEnums.StaffelType.Amount : DUNEnums.StaffelType.Percentage);
        }
    }

    void OnPurchaseSuccess(Purchase purchase)
    {
        // A purchase delivered again at a start was counted when it was paid.
        if (!purchase.Product.IsShopProduct || purchase.Restored)
            return;
        _lastPurchaseTime = WallClock.UtcNow;
        _serializing?.Serialize();
        Analytics.LogEvent("staffel_purchase", new Dictionary<string, object> { ["ping_pong_count"] = (long)_pingPongCount }, true, true);
    }

    protected override void OnDestroyed()
    {
        if (_store != null)
            _store.PurchaseSuccessEvent -= OnPurchaseSuccess;
        base.OnDestroyed();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        _serializing?.Serialize();
    }
}
