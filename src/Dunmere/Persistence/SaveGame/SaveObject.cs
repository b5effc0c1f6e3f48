/*
 * Reads and writes typed values in one string-keyed map, which is its only state. Enums go in as
 * int and date-times as long, while models, dictionaries and queues become plain maps and lists,
 * and getters turn these back. Getters built on GetInternal throw when a key holds another type,
 * whereas the TryGet methods, GetModel and the date-time getter treat such a value as absent.
 * Setters that accept null remove the key instead of storing null.
 */
using System.Globalization;
using System.Text;
using VARNE.Storage;

namespace SaveGame;

/// <summary>A typed view over one map of a package's save file; changes go into the map it wraps.</summary>
public class SaveObject
{
    readonly Dictionary<string, object?> data;

    public SaveObject()
        : this([])
    {
    }

    /// <summary>
    /// Keeps the given map itself, not a copy, so writes here show in the caller's map and in any
    /// other view over it.
    /// </summary>
    public SaveObject(Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
    }

    public Dictionary<string, object?> Data => data;

    public bool Contains(string key) => data.ContainsKey(key);

    public void Set(string key, string? value) => SetOrRemove(key, value);

    public string Get(string key, string defaultValue) => GetInternal(key, defaultValue);

    /// <summary>
    /// Gives false and null both for a missing key and for a value that is not a string.
    /// </summary>
    public bool TryGet(string key, out string? value)
    {
        bool found = TryGetInternal(key, out string typed);
        value = found ? typed : null;
        return found;
    }

    public void Set(string key, bool value) => data[key] = value;

    public bool Get(string key, bool defaultValue) => GetInternal(key, defaultValue);

    public void Set(string key, bool? value) => SetNullable(key, value);

    /// <summary>
    /// The key is known to exist here, so the false passed on is never returned; it only selects
    /// bool as the expected type.
    /// </summary>
    public bool? Get(string key, bool? defaultValue) => data.ContainsKey(key) ? GetInternal(key, false) : defaultValue;

    public void Set(string key, float value) => data[key] = value;

    public float Get(string key, float defaultValue) => GetInternal(key, defaultValue);

    public void Set(string key, int value) => data[key] = value;

    public int Get(string key, int defaultValue) => GetInternal(key, defaultValue);

    public void Set(string key, long value) => data[key] = value;

    public long Get(string key, long defaultValue) => GetInternal(key, defaultValue);

    public bool TryGet(string key, out long value) => TryGetInternal(key, out value);

    public void Set(string key, double? value) => SetNullable(key, value);

    public double Get(string key, double defaultValue) => GetInternal(key, defaultValue);

    public void Set(string key, long? value) => SetNullable(key, value);

    /// <summary>Stores the date-time's 64-bit binary form.</summary>
    public void Set(string key, DateTime value) => data[key] = DateTimeBinary.ToBinary(value);

    /// <summary>The stored date-time when the key holds an int64; the default otherwise.</summary>
    public DateTime Get(string key, DateTime defaultValue) =>
        data.TryGetValue(key, out object? value) && value is long binary ? DateTimeBinary.FromBinary(binary) : defaultValue;

    /// <summary>
    /// Stored as a 32-bit number, so a member with value 3 becomes the int 3. A value outside the
    /// int range throws an OverflowException.
    /// </summary>
    public void SetEnum<T>(string key, T value)
        where T : struct, Enum => data[key] = Convert.ToInt32(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// The number is not checked against the enum's members, so a stored 99 with no matching member
    /// comes back as an unnamed value.
    /// </summary>
    public T GetEnum<T>(string key, T defaultValue)
        where T : struct, Enum => (T)Enum.ToObject(typeof(T), GetInternal(key, Convert.ToInt32(defaultValue, CultureInfo.InvariantCulture)));

    public void SetNullable<T>(string key, T? value)
        where T : struct
    {
        // Stores the bare value, so a double? of 1.5 is kept as a double and the plain double
        // getter can read it.
        if (value.HasValue)
            data[key] = value.Value;
        else
            data.Remove(key);
    }

    /// <exception cref="InvalidCastException">The key holds a value of another kind.</exception>
    public T GetInternal<T>(string key, T defaultValue)
    {
        if (!data.TryGetValue(key, out object? value))
            return defaultValue;
        // The type must match exactly, with no numeric widening: a key set to the int 5 and read
        // with the default 0L throws. A stored null matches no type and throws as well.
        return value is T typed
            ? typed
            : throw new InvalidCastException("Found " + (value?.GetType().Name ?? "null") + " at " + key + ". Expecting " + typeof(T).Name);
    }

    public bool TryGetInternal<T>(string key, out T value)
    {
        if (data.TryGetValue(key, out object? stored) && stored is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>A view over the stored map; a new view, stored nowhere, when the key is missing.</summary>
    public SaveObject GetStorageDict(string key) =>
        data.ContainsKey(key) ? new SaveObject(GetInternal<Dictionary<string, object?>>(key, [])) : new SaveObject();

    /// <summary>
    /// The view shares the nested map, so changes made through it reach this object's data too.
    /// </summary>
    public bool TryGet(string key, out SaveObject? value)
    {
        value = data.TryGetValue(key, out object? stored) && stored is Dictionary<string, object?> map ? new SaveObject(map) : null;
        return value != null;
    }

    /// <summary>
    /// Stores the map inside the model's SaveObject, because readers look for a plain map and not
    /// for the wrapper.
    /// </summary>
    public void Set(string key, ICanSerialize? model)
    {
        if (model == null)
            data.Remove(key);
        else
            data[key] = model.Serialize().Data;
    }

    /// <summary>
    /// Calls just one of the two delegates: factory when the key holds a map, createNew otherwise.
    /// What createNew makes is not stored under the key.
    /// </summary>
    public T GetModel<T>(string key, Func<SaveObject, T> factory, Func<T> createNew) =>
        data.TryGetValue(key, out object? stored) && stored is Dictionary<string, object?> map ? factory(new SaveObject(map)) : createNew();

    public void Set(string key, IReadOnlyDictionary<string, uint>? map) => SetInternalDictionary(key, map);

    public Dictionary<string, uint> GetDictionaryUInt(string key) => GetDictionaryInternal<uint>(key);

    public void SetInternalDictionary<T>(string key, IReadOnlyDictionary<string, T>? map) =>
        SetInternalDictionary(key, map, value => value);

    /// <summary>
    /// Fills a new map with converted values, so later additions to the source do not reach the
    /// stored one. An empty source still stores an empty map, whereas null removes the key.
    /// </summary>
    public void SetInternalDictionary<T>(string key, IReadOnlyDictionary<string, T>? map, Func<T, object?> convert)
    {
        if (map == null)
        {
            data.Remove(key);
            return;
        }
        var stored = new Dictionary<string, object?>(map.Count);
        foreach (KeyValuePair<string, T> entry in map)
            stored.Add(entry.Key, convert(entry.Value));
        data[key] = stored;
    }

    public void Set<T>(string key, IReadOnlyDictionary<string, T>? models)
        where T : ICanSerialize => SetInternalDictionary(key, models, model => model.Serialize().Data);

    /// <summary>
    /// Checks the type of each entry, so a single wrong or null one makes the whole read throw.
    /// </summary>
    public Dictionary<string, T> GetDictionaryInternal<T>(string key) =>
        GetDictionaryInternal(key, value => value is T typed
            ? typed
            : throw new InvalidCastException("Found " + (value?.GetType().Name ?? "null") + " in " + key + ". Expecting " + typeof(T).Name));

    /// <summary>
    /// The result is a separate dictionary, empty when the key is missing; changes to it must be
    /// set again to be stored.
    /// </summary>
    public Dictionary<string, T> GetDictionaryInternal<T>(string key, Func<object?, T> convert)
    {
        var result = new Dictionary<string, T>();
        foreach (KeyValuePair<string, object?> entry in GetInternal<Dictionary<string, object?>>(key, []))
            result.Add(entry.Key, convert(entry.Value));
        return result;
    }

    public Dictionary<string, T> GetDictionaryModel<T>(string key, Func<SaveObject, T> factory) =>
        GetDictionaryInternal(key, value => factory(new SaveObject(value as Dictionary<string, object?>
            ?? throw new InvalidCastException("An entry of " + key + " is not a map."))));

    public void Set<T>(string key, Queue<T>? queue)
        where T : ICanSerialize => SetInternalQueue(key, queue, model => model.Serialize().Data);

    /// <summary>
    /// Enumerating leaves the queue intact and runs from front to back, so the next element to be
    /// dequeued lands at index 0 of the list.
    /// </summary>
    public void SetInternalQueue<T>(string key, Queue<T>? queue, Func<T, object?> convert)
    {
        if (queue == null)
        {
            data.Remove(key);
            return;
        }
        var stored = new List<object?>(queue.Count);
        foreach (T element in queue)
            stored.Add(convert(element));
        data[key] = stored;
    }

    /// <summary>
    /// Enqueues in list order, which puts index 0 back at the front. A missing key gives an empty
    /// queue.
    /// </summary>
    public Queue<T> GetQueueInternal<T>(string key, Func<object?, T> convert)
    {
        var queue = new Queue<T>();
        foreach (object? element in GetInternal<List<object?>>(key, []))
            queue.Enqueue(convert(element));
        return queue;
    }

    public Queue<T> GetQueueModel<T>(string key, Func<SaveObject, T> factory) =>
        GetQueueInternal(key, value => factory(new SaveObject(value as Dictionary<string, object?>
            ?? throw new InvalidCastException("An element of " + key + " is not a map."))));

    /// <summary>
    /// Gives compact text for people to read: a map with a = 1 and b = [2, 3] becomes
    /// {a:1,b:[2,3]}. Strings are neither quoted nor escaped, so it cannot be parsed back reliably.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        Append(text, data);
        return text.ToString();
    }

    /// <summary>
    /// Calls itself for nested maps and lists. A null appends nothing, so a key holding null shows
    /// as {a:}.
    /// </summary>
    static void Append(StringBuilder text, object? value)
    {
        switch (value)
        {
            case Dictionary<string, object?> map:
                text.Append('{');
                bool first = true;
                foreach (KeyValuePair<string, object?> entry in map)
                {
                    if (!first)
                        text.Append(',');
                    first = false;
                    text.Append(entry.Key).Append(':');
                    Append(text, entry.Value);
                }
                text.Append('}');
                break;
            case List<object?> list:
                text.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                        text.Append(',');
                    Append(text, list[i]);
                }
                text.Append(']');
                break;
            default:
                text.Append(value);
                break;
        }
    }

    /// <summary>
    /// Removing the key on null lets a later Get return its default, where a stored null would make
    /// it throw.
    /// </summary>
    void SetOrRemove(string key, string? value)
    {
        if (value == null)
            data.Remove(key);
        else
            data[key] = value;
    }
}
