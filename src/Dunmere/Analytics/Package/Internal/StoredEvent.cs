/*
 * Holds one event from the moment it is logged until the queue has posted it. The logging
 * constructors take the time, a drawn id, the parameters and the four property sets; the storage
 * constructor reads the same fields back from a save, with fallbacks for missing ones. Serialize
 * turns the event into save data and ToAnalyticsEvent into the protobuf message that
 * EventQueue.Encode packs. The properties have no setters, and the queue recognises sent events by
 * reference, so an event must stay the same object while it waits.
 */
using SaveGame;
using Stage;
using WireEvent = VMAnalyticsContainer.Types.VMAnalyticsEvent;

namespace FennickAnalyticsPackage.Internal;

/// <summary>One queued event: its name, time, parameters and a snapshot of the four property sets when it was logged.</summary>
public sealed class StoredEvent : ICanSerialize
{
    /// <summary>
    /// These keys are the save format, used for both reading and writing. After a rename, events
    /// already saved would fall back to their defaults, for example to the name "unknown".
    /// </summary>
    const string NameKey = "EventName";
    const string TimestampKey = "EventTimestamp";
    const string UniqueIdKey = "UniqueEventId";
    const string ParamsKey = "EventParams";
    const string UserKey = "UserProperties";
    const string DeviceKey = "DeviceProperties";
    const string AppKey = "AppProperties";
    const string CampaignKey = "CampaignProperties";

    /// <summary>
    /// For a loaded event this is the object it was read from, for a new one an empty object.
    /// Serialize fills and returns this same instance on each call.
    /// </summary>
    readonly SaveObject _storage;

    public StoredEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParams, UserProperties userProperties)
        : this(eventName, eventParams, userProperties, Utilities.GetCurrentUtcMicroseconds())
    {
    }

    /// <summary>
    /// Takes the time from the caller, in UTC microseconds as the public constructor passes it, so
    /// one second is 1000000.
    /// </summary>
    internal StoredEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParams, UserProperties userProperties, long timestamp)
    {
        ArgumentNullException.ThrowIfNull(userProperties);
        _storage = new SaveObject();
        EventName = eventName ?? string.Empty;
        EventTimestamp = timestamp;
        UniqueEventId = DrawUniqueId();
        var parameters = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (eventParams != null)
        {
            foreach (KeyValuePair<string, object?> entry in eventParams)
            {
                var value = new StoredValue(entry.Value);
                // Null and empty values are left out here, so the collector sees no parameter at
                // all instead of a blank one.
                if (!value.IsNullOrEmpty())
                    parameters[entry.Key] = value;
            }
        }
        EventParams = parameters;
        // Read at logging time, so an event that waits for consent or a retry still shows the
        // properties as they were when it happened.
        UserProperties = userProperties.GetPropertiesCopy(FennickUserPropertyType.User);
        DeviceProperties = userProperties.GetPropertiesCopy(FennickUserPropertyType.Device);
        AppProperties = userProperties.GetPropertiesCopy(FennickUserPropertyType.App);
        CampaignProperties = userProperties.GetPropertiesCopy(FennickUserPropertyType.Campaign);
    }

    public StoredEvent(SaveObject storage)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        // Missing fields get fallbacks instead of an exception, so that one incomplete entry does
        // not stop EventQueue.Load from reading the rest.
        EventName = storage.TryGet(NameKey, out string? name) && name != null ? name : "unknown";
        // -1 marks a missing time; it is saved and sent like any other value.
        EventTimestamp = storage.TryGetInternal(TimestampKey, out long timestamp) ? timestamp : -1;
        // An event saved before ids were kept gets one now; it is saved with the event from here on.
        UniqueEventId = storage.TryGetInternal(UniqueIdKey, out long id) ? id : DrawUniqueId();
        EventParams = StoredValue.ReadSet(storage, ParamsKey);
        UserProperties = StoredValue.ReadSet(storage, UserKey);
        DeviceProperties = StoredValue.ReadSet(storage, DeviceKey);
        AppProperties = StoredValue.ReadSet(storage, AppKey);
        CampaignProperties = StoredValue.ReadSet(storage, CampaignKey);
    }

    public string EventName { get; }

    public long EventTimestamp { get; }

    /// <summary>
    /// Drawn once when the event is first stored and kept with it, so that the collector recognises a batch
    /// that reached it but whose reply was lost when it comes again.
    /// </summary>
    public long UniqueEventId { get; }

    public IReadOnlyDictionary<string, StoredValue> EventParams { get; }

    public IReadOnlyDictionary<string, StoredValue> UserProperties { get; }

    public IReadOnlyDictionary<string, StoredValue> DeviceProperties { get; }

    public IReadOnlyDictionary<string, StoredValue> AppProperties { get; }

    public IReadOnlyDictionary<string, StoredValue> CampaignProperties { get; }

    public SaveObject Serialize()
    {
        _storage.Set(NameKey, EventName);
        _storage.Set(TimestampKey, EventTimestamp);
        _storage.Set(UniqueIdKey, UniqueEventId);
        StoredValue.WriteSet(_storage, ParamsKey, EventParams);
        StoredValue.WriteSet(_storage, UserKey, UserProperties);
        StoredValue.WriteSet(_storage, DeviceKey, DeviceProperties);
        StoredValue.WriteSet(_storage, AppKey, AppProperties);
        StoredValue.WriteSet(_storage, CampaignKey, CampaignProperties);
        return _storage;
    }

    public WireEvent ToAnalyticsEvent()
    {
        // SdkVersion is not stored with the event but read here, so an event saved before an
        // update is sent with the version that posts it.
        var wire = new WireEvent
        {
            EventName = EventName,
            EventTimestamp = EventTimestamp,
            SdkVersion = PluginVersion.Version,
            UniqueEventId = UniqueEventId,
        };
        // Each set has its own field in the message, so a parameter and a user property with the
        // same key do not collide.
        AddParams(wire.EventParams, EventParams);
        AddParams(wire.UserProperties, UserProperties);
        AddParams(wire.DeviceProperties, DeviceProperties);
        AddParams(wire.AppProperties, AppProperties);
        AddParams(wire.CampaignProperties, CampaignProperties);
        return wire;
    }

    /// <summary>
    /// Adds to the list it is given, because protobuf's generated repeated fields have no setter.
    /// The dictionary key becomes the parameter's key.
    /// </summary>
    static void AddParams(Google.Protobuf.Collections.RepeatedField<WireEvent.Types.VMAnalyticsParam> list, IReadOnlyDictionary<string, StoredValue> set)
    {
        foreach (KeyValuePair<string, StoredValue> entry in set)
            list.Add(entry.Value.ToParam(entry.Key));
    }

    /// <summary>
    /// Runs on whichever thread logs the event, since EventQueue.LogEvent builds the event before
    /// it takes its lock. It is called only from the constructors, so a retried batch carries the
    /// same ids.
    /// </summary>
    static long DrawUniqueId() => RandomSource.Shared.Range(0, int.MaxValue);
}
