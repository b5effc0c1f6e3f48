using SaveGame;

namespace FennickAnalyticsPackage.Internal;

/// <summary>
/// The package's four property sets (user, device, app, campaign), copied into every event when it is
/// logged and kept in the save file. Written on the main thread; events logged from other threads copy
/// them under this object's lock.
/// </summary>
public sealed class UserProperties : ICanSerialize
{
    static readonly string[] _keys = ["UserProperties", "DeviceProperties", "AppProperties", "CampaignProperties"];

    readonly SaveObject _storage;
    readonly Dictionary<string, StoredValue>[] _sets;

    public UserProperties(SaveObject storage)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _sets = [.. _keys.Select(key => StoredValue.ReadSet(storage, key))];
    }

    public void SetUserProperty(FennickUserPropertyType type, string key, object? value)
    {
        var stored = new StoredValue(value);
        if (stored.IsNullOrEmpty())
            return;
        lock (_sets)
            GetDictionary(type)[key] = stored;
    }

    public void RemoveUserProperty(FennickUserPropertyType type, string key)
    {
        lock (_sets)
            GetDictionary(type).Remove(key);
    }

    public Dictionary<string, StoredValue> GetPropertiesCopy(FennickUserPropertyType type)
    {
        lock (_sets)
            return new Dictionary<string, StoredValue>(GetDictionary(type), StringComparer.Ordinal);
    }

    public Dictionary<string, StoredValue> GetDictionary(FennickUserPropertyType userPropertyType) =>
        (int)userPropertyType is >= 0 and < 4 ? _sets[(int)userPropertyType] : throw new ArgumentOutOfRangeException(nameof(userPropertyType), userPropertyType, null);

    public SaveObject Serialize()
    {
        lock (_sets)
        {
            for (int i = 0; i < _keys.Length; i++)
                StoredValue.WriteSet(_storage, _keys[i], _sets[i]);
        }
        return _storage;
    }
}
