/*
 * Carries the web service's state from one run to the next. The identity (friend code and user id)
 * lives in the Player root, the referrer in the Forever root, and the rest in the dictionary that
 * OnSerialize fills and OnDeserialize reads. OnDeserialize must run before OnDeserialized, which
 * counts the session, saves and starts the pull loop with the restored values. SaveState reaches
 * OnSerialize through the serialising component, or calls it directly while that component is
 * still reading, and then writes to disk.
 */
using System.Globalization;
using Stage;
using VARNE.Storage;
using VARNEEngine;
using VelmoraNativeBindings;

public partial class DUNWebService
{
    public const string UserKeyKey = "userKey";
    public const string UserIdKey = "userId";
    public const string ReferrerKey = "Referrer";
    /// <summary>
    /// Names a dictionary inside the Player root; the list of adjust tokens sits in it under
    /// AdjustKey.
    /// </summary>
    public const string EventStorageKey = "zedrinserverEventStorage";
    public const string AdjustKey = "adjust_key";
    /// <summary>
    /// Looked up only while loading: a list found under this key is moved to the Player root and
    /// the key is removed.
    /// </summary>
    const string OldAdjustTokensKey = "adjust_tokens_seen";

    /// <summary>The install referrer, fetched from the device until a non-empty one is stored, then never again.</summary>
    public string? Referrer
    {
        // Without a Forever root the device's answer is returned and nothing is stored. An empty
        // answer is stored as an empty string, which fails the length test below, so the next read
        // asks the device again.
        get
        {
            Dictionary<string, object?>? forever = Storage.Get(StorageLifecycle.Forever)?.Root;
            if (forever == null)
                return NativeBindings.Instance?.Referrer;
            if (forever.GetValueOrDefault(ReferrerKey) is not string { Length: > 0 })
                forever[ReferrerKey] = NativeBindings.Instance?.Referrer ?? string.Empty;
            return forever[ReferrerKey] as string;
        }
    }

    /// <summary>Writes the friend code and user id to the Player root and the rest to the service's dictionary.</summary>
    public void OnSerialize(Dictionary<string, object?> dictionary)
    {
        if (Storage.Get(StorageLifecycle.Player)?.Root is { } player)
        {
            // An unset value removes its entry instead of being skipped; otherwise an earlier
            // identity would stay in the root and return at the next load.
            if (UserKey.Length > 0)
                player[UserKeyKey] = UserKey;
            else
                player.Remove(UserKeyKey);
            // Zero counts as a real id and is stored; only negative values, such as the initial
            // -1, mean that there is none.
            if (UserId >= 0)
                player[UserIdKey] = UserId;
            else
                player.Remove(UserIdKey);
        }
        dictionary["video_speedup_building_enabled"] = VideoSpeedupEnabled;
        dictionary["video_speedup_building_max_gold_cost"] = VideoSpeedupMaxCurrency;
        dictionary["video_speedup_building_min_seconds"] = VideoSpeedupMinSeconds;
        dictionary["sessionsPlayed"] = SessionsPlayed;
        dictionary["undelivered"] = new Currencies(Undelivered);
        dictionary[DeliveredIdsKey] = StoredDeliveredIds();
        dictionary["friendrewards"] = new Currencies(FriendRewards);
        dictionary["sale"] = Sale;
        // Ticks carry no time zone kind, so OnDeserialize has to mark the value as UTC again.
        dictionary["saleExpiry"] = SaleExpiry.Ticks;
        dictionary["offerwall"] = Offerwall;
        dictionary["specials"] = Join(Specials);
        dictionary["pricepointPrefix"] = PricepointPrefix;
        dictionary["daysPlayed"] = DaysPlayed;
        dictionary["currency"] = Currency;
        dictionary["is_cheater"] = IsCheater;
        dictionary["newBuildings"] = Join(NewBuildings);
        dictionary["lastRequest"] = _lastPullTime;
        dictionary["lastResponse"] = LastResponse;
        dictionary["useBadge"] = UseBadge;
        dictionary["UserKeySentToFirebase"] = _userKeySentToFirebase;
    }

    /// <summary>
    /// Reads what an earlier run stored. A value of an unexpected type is logged and skipped, so one damaged
    /// entry keeps the default instead of stopping the load.
    /// </summary>
    public void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        if (Storage.Get(StorageLifecycle.Player)?.Root is { } player)
        {
            if (player.TryGetValue(UserKeyKey, out object? key))
                Read(key, UserKeyKey, (string v) => UserKey = v);
            if (player.TryGetValue(UserIdKey, out object? id))
                ReadLong(id, UserIdKey, v => UserId = v);
        }
        ReadIf(dictionary, "video_speedup_building_enabled", (bool v) => VideoSpeedupEnabled = v);
        ReadIntIf(dictionary, "video_speedup_building_max_gold_cost", v => VideoSpeedupMaxCurrency = v);
        ReadIntIf(dictionary, "video_speedup_building_min_seconds", v => VideoSpeedupMinSeconds = v);
        ReadIntIf(dictionary, "sessionsPlayed", v => SessionsPlayed = v);
        // Stored amounts are added to the present ones, so currencies already held when the load
        // runs are kept: 5 gold held and 20 stored give 25. Reading the same dictionary twice
        // would therefore count them twice. The friend rewards below work the same way.
        ReadIf(dictionary, "undelivered", (Currencies v) => Undelivered = (Undelivered + v)!);
        ReadIf(dictionary, DeliveredIdsKey, (string v) => ReadDeliveredIds(v));
        ReadIf(dictionary, "friendrewards", (Currencies v) => FriendRewards = (FriendRewards + v)!);
        ReadIf(dictionary, "sale", (string v) => Sale = v);
        if (dictionary.TryGetValue("saleExpiry", out object? expiry))
        {
            // The conversion also accepts numbers stored as text. Negative ticks, or ticks beyond
            // the range of DateTime, throw in the constructor and end in the same catch as
            // unreadable text.
            try
            {
                SaleExpiry = new DateTime(Convert.ToInt64(expiry, CultureInfo.InvariantCulture), DateTimeKind.Utc);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentOutOfRangeException)
            {
                // An unreadable expiry leaves the sale's expiry as it was.
            }
        }
        ReadIf(dictionary, "offerwall", (string v) => Offerwall = v);
        ReadIf(dictionary, "specials", (string v) => FillSet(Specials, v));
        ReadIf(dictionary, "pricepointPrefix", (string v) => PricepointPrefix = v);
        ReadIntIf(dictionary, "daysPlayed", v => DaysPlayed = v);
        ReadIf(dictionary, "currency", (string v) => Currency = v);
        ReadIf(dictionary, "is_cheater", (bool v) => IsCheater = v);
        ReadIf(dictionary, "newBuildings", (string v) => FillSet(NewBuildings, v));
        if (dictionary.TryGetValue("lastRequest", out object? last))
            ReadLong(last, "lastRequest", v => _lastPullTime = v);
        // A missing entry leaves the badge flag alone, while an entry that is present but not a
        // bool switches it on.
        if (dictionary.TryGetValue("useBadge", out object? badge))
            UseBadge = badge is bool b ? b : true;
        if (dictionary.TryGetValue("cheater_value", out object? cheater))
            _lastCheaterValue = cheater is int or long or short ? Convert.ToInt32(cheater, CultureInfo.InvariantCulture) : CheaterTypeNotSet;
        if (dictionary.TryGetValue("lastResponse", out object? response))
        {
            // The properties are not stored themselves but parsed again from the reply text, so
            // lookups can answer from the last session's reply before this run's first pull. A
            // value that is not a string counts as an empty reply.
            LastResponse = response as string ?? string.Empty;
            _properties = VARNEEngine.Parser.ParsePropertyFileFormat(LastResponse);
        }
        if (dictionary.TryGetValue(OldAdjustTokensKey, out object? tokens))
            MoveOldAdjustTokens(dictionary, tokens);
        _userKeySentToFirebase = dictionary.GetValueOrDefault("UserKeySentToFirebase") as string ?? string.Empty;
        Deserialized = true;
    }

    /// <summary>
    /// The end of loading starts a session: it is counted and saved at once (a session that ends before its
    /// first pull still counts), the pull loop starts and the session is reported.
    /// </summary>
    public void OnDeserialized()
    {
        // Set here as well as in OnDeserialize, so the flag is also true when there was no stored
        // dictionary to read.
        Deserialized = true;
        SessionsPlayed++;
        SaveState();
        StartPullLoop();
        DUN.Analytics.LogEvent("session", null, true, true);
        DUNGameState? state = DUNGameState.InstanceIfAvailable;
        DUNGameStats? stats = DUNGameStats.InstanceIfAvailable;
        // With no game state the report falls back to level 1 and no gold. Fractions of gold are
        // cut off, not rounded: 12.9 is reported as 12.
        DUN.Analytics.SessionStats(
            SessionsPlayed,
            state?.Level ?? 1,
            (long)decimal.Truncate(state?.Balance.GetValue("Gold") ?? 0m),
            stats?.GlobalBuildingsBuilt ?? 0,
            stats?.NumberOfExpansionsPurchased ?? 0);
    }

    /// <summary>Writes the service's state through its serialising component and puts both lifecycles on disk.</summary>
    void SaveState()
    {
        // The lookup runs only when the field is still unset, and its result is kept for later
        // saves.
        if (serializing == null)
            serializing = GetComponent<VARNEEngine.Serializing>();
        if (serializing == null)
        {
            Log.Warning("DUNWebService has no Serializing component; its state is not saved.");
            return;
        }
        if (serializing.isDeserializing)
        {
            // Asked for while the state is being read: the component would write only after the disk
            // save below, so the dictionary is filled here directly.
            if (Storage.Get(serializing.StorageLifecycle)?.Root is { } root && !string.IsNullOrEmpty(serializing.StorageKey))
            {
                // A missing or wrongly typed entry is replaced by a new dictionary, attached to
                // the root before it is filled so that what OnSerialize writes becomes part of the
                // stored tree.
                if (root.GetValueOrDefault(serializing.StorageKey) is not Dictionary<string, object?> stored)
                    root[serializing.StorageKey] = stored = [];
                OnSerialize(stored);
            }
        }
        else
        {
            serializing.Serialize();
        }
        // The Player root is saved too because OnSerialize puts the identity there, outside the
        // component's own lifecycle.
        Storage.Save([Storage.Get(StorageLifecycle.Player), Storage.Get(serializing.StorageLifecycle)]);
    }

    /// <summary>
    /// Only the strings in the list are carried over; a value that is not a list yields an empty
    /// one. A list already present at the destination is logged and then replaced.
    /// </summary>
    static void MoveOldAdjustTokens(Dictionary<string, object?> dictionary, object? tokens)
    {
        var moved = new ZedrinServerEventHandler.StorableStringList();
        if (tokens is IEnumerable<object?> list)
            moved.AddRange(list.OfType<string>());
        if (Storage.Get(StorageLifecycle.Player)?.Root is { } player)
        {
            if (player.GetValueOrDefault(EventStorageKey) is not Dictionary<string, object?> events)
                player[EventStorageKey] = events = [];
            if (events.ContainsKey(AdjustKey))
                Log.Error("Impossible! Old place still contained zedrinserverEventStorage, but new place as well!");
            events[AdjustKey] = moved;
        }
        dictionary.Remove(OldAdjustTokensKey);
    }

    /// <summary>
    /// The members a and b become "a,b", in no guaranteed order, and an empty set becomes an empty
    /// string.
    /// </summary>
    static string Join(HashSet<string> set)
    {
        var text = new System.Text.StringBuilder();
        foreach (string member in set)
        {
            if (text.Length > 0)
                text.Append(',');
            text.Append(member);
        }
        return text.ToString();
    }

    /// <summary>
    /// A missing key is silent and keeps the default; a key stored with null reaches Read, which
    /// logs it, because null matches no type.
    /// </summary>
    static void ReadIf<T>(Dictionary<string, object?> dictionary, string key, Action<T> apply)
    {
        if (dictionary.TryGetValue(key, out object? value))
            Read(value, key, apply);
    }

    /// <summary>
    /// The type test does not convert numbers: a boxed short is not an int. Numeric fields
    /// therefore go through ReadIntIf or ReadLong.
    /// </summary>
    static void Read<T>(object? value, string key, Action<T> apply)
    {
        if (value is T typed)
            apply(typed);
        else
            Log.Warning($"DUNWebService: the stored \"{key}\" is not a {typeof(T).Name} and is ignored.");
    }

    /// <summary>
    /// Each accepted type fits in an int, so the conversion cannot overflow. A long is refused even
    /// when its value is small.
    /// </summary>
    static void ReadIntIf(Dictionary<string, object?> dictionary, string key, Action<int> apply)
    {
        if (!dictionary.TryGetValue(key, out object? value))
            return;
        if (value is int or short or sbyte or byte or ushort)
            apply(Convert.ToInt32(value, CultureInfo.InvariantCulture));
        else
            Log.Warning($"DUNWebService: the stored \"{key}\" is not a 32-bit whole number and is ignored.");
    }

    /// <summary>
    /// Takes the narrower types too, so an id stored as the int 7 is read as the long 7.
    /// </summary>
    static void ReadLong(object? value, string key, Action<long> apply)
    {
        if (value is long or int or short or uint)
            apply(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        else
            Log.Warning($"DUNWebService: the stored \"{key}\" is not a whole number and is ignored.");
    }
}
