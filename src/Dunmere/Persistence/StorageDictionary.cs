/*
 * Writes and reads typed values in a map that callers share with the rest of the storage tree.
 * Scalars go in boxed under their exact type, dates as 64-bit integers, lists and maps as new
 * object-valued collections, and models as nested maps made by a serializer. Reading reverses
 * this: the list and map getters fetch the raw collection through GetStoredList or GetStoredMap,
 * and Expect or ExpectElement then checks the runtime type. A missing key yields the caller's
 * default or an empty result, while a present value of the wrong type throws. Nothing here touches
 * the disk.
 */
using System.Globalization;
using VARNE.Storage;

namespace DUN;

/// <summary>
/// A typed view over one map of the storage tree: values of a known kind are stored and read under a
/// key, and a value of an unexpected kind is an <see cref="InvalidOperationException"/>. The view owns
/// no data; writes go into the map it wraps.
/// </summary>
public class StorageDictionary
{
    /// <summary>
    /// Held by reference, never copied, so a change made through one view shows in every other view
    /// of the same map.
    /// </summary>
    readonly Dictionary<string, object?> storage;

    public StorageDictionary()
        : this([])
    {
    }

    public StorageDictionary(Dictionary<string, object?> storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        this.storage = storage;
    }

    /// <summary>
    /// Gives out the live map, not a copy; the model overload of Set stores this very instance in
    /// the parent list.
    /// </summary>
    public Dictionary<string, object?> InternalDictionary => storage;

    /// <summary>
    /// True for a key that holds null as well, although the getters that use Expect throw on such a
    /// value.
    /// </summary>
    public bool Contains(string key) => storage.ContainsKey(key);

    public void Remove(string key) => storage.Remove(key);

    /// <summary>
    /// The overload picked at compile time fixes the boxed type, and the value must be read back as
    /// that same type: Set(key, 5) stores an Int32, which Get&lt;long&gt; rejects.
    /// </summary>
    public void Set(string key, string value) => storage[key] = value;

    public void Set(string key, bool value) => storage[key] = value;

    public void Set(string key, char value) => storage[key] = value;

    public void Set(string key, float value) => storage[key] = value;

    public void Set(string key, double value) => storage[key] = value;

    public void Set(string key, sbyte value) => storage[key] = value;

    public void Set(string key, byte value) => storage[key] = value;

    public void Set(string key, short value) => storage[key] = value;

    public void Set(string key, ushort value) => storage[key] = value;

    public void Set(string key, int value) => storage[key] = value;

    public void Set(string key, uint value) => storage[key] = value;

    public void Set(string key, long value) => storage[key] = value;

    public void Set(string key, ulong value) => storage[key] = value;

    public void Set(string key, decimal value) => storage[key] = value;

    /// <summary>Stores the date-time's 64-bit binary form.</summary>
    public void Set(string key, DateTime value) => storage[key] = DateTimeBinary.ToBinary(value);

    /// <summary>
    /// Null removes the key rather than storing null, so a later Get returns its default instead of
    /// throwing.
    /// </summary>
    public void SetOrRemove(string key, double? value)
    {
        if (value.HasValue)
            storage[key] = value.Value;
        else
            storage.Remove(key);
    }

    public void Set<T>(string key, IReadOnlyList<T> list) => SetList(key, list);

    /// <summary>
    /// Copies into a List&lt;object?&gt;, the only list type GetStoredList accepts. Later additions
    /// to the source list don't reach storage, but elements that are reference types remain shared.
    /// </summary>
    public void SetList<T>(string key, IReadOnlyList<T> list)
    {
        var stored = new List<object?>(list.Count);
        foreach (T element in list)
            stored.Add(element);
        storage[key] = stored;
    }

    /// <summary>
    /// Dates need their own overload because GetDateTimeList expects Int64 elements; SetList would
    /// box them as DateTime, which that reader refuses.
    /// </summary>
    public void Set(string key, IReadOnlyList<DateTime> list)
    {
        var stored = new List<object?>(list.Count);
        foreach (DateTime time in list)
            stored.Add(DateTimeBinary.ToBinary(time));
        storage[key] = stored;
    }

    public void Set<T>(string key, IReadOnlyDictionary<string, T> map) => SetDictionary(key, map);

    /// <summary>
    /// The copy has object values because GetStoredMap accepts only Dictionary&lt;string,
    /// object?&gt;; a Dictionary&lt;string, long&gt; stored directly would fail that check.
    /// </summary>
    public void SetDictionary<T>(string key, IReadOnlyDictionary<string, T> map)
    {
        var stored = new Dictionary<string, object?>(map.Count);
        foreach (KeyValuePair<string, T> entry in map)
            stored.Add(entry.Key, entry.Value);
        storage[key] = stored;
    }

    /// <summary>Stores an enumeration-keyed map under the decimal text of each key's integer.</summary>
    /// <exception cref="ArgumentException"><typeparamref name="TEnum"/> is not an enumeration.</exception>
    public void Set<TEnum>(string key, IReadOnlyDictionary<TEnum, long> map)
        where TEnum : struct
    {
        if (!typeof(TEnum).IsEnum)
            throw new ArgumentException("T must be an Enum.");
        // An entry whose enum value is 3 and whose count is 7 becomes "3" -> 7L. Renaming an enum
        // member keeps stored data readable; renumbering it changes what the data means.
        var stored = new Dictionary<string, object?>(map.Count);
        foreach (KeyValuePair<TEnum, long> entry in map)
            stored.Add(Convert.ToInt64(entry.Key, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture), entry.Value);
        storage[key] = stored;
    }

    /// <summary>Stores, per model, the map of the view that <paramref name="serializer"/> makes of it.</summary>
    public void Set<T>(string key, IEnumerable<T> models, Func<T, StorageDictionary> serializer)
    {
        var stored = new List<object?>();
        foreach (T model in models)
            stored.Add((serializer(model) ?? throw new InvalidOperationException("The serializer gave no view for an element of " + key + ".")).InternalDictionary);
        // Assigned only after all models are serialized, so a serializer that throws leaves the
        // previous value under the key untouched.
        storage[key] = stored;
    }

    /// <summary>
    /// The default covers only a missing key. T is usually inferred from it, so Get(key, 0) demands
    /// an Int32 and Get(key, 0L) an Int64.
    /// </summary>
    public T Get<T>(string key, T defaultValue) =>
        storage.TryGetValue(key, out object? value) ? Expect<T>(value, key) : defaultValue;

    /// <summary>
    /// Counterpart of the DateTime setter; Get&lt;DateTime&gt; would find an Int64 there and throw.
    /// </summary>
    public DateTime GetDateTime(string key, DateTime defaultValue) =>
        storage.TryGetValue(key, out object? value) ? DateTimeBinary.FromBinary(Expect<long>(value, key)) : defaultValue;

    public List<DateTime> GetDateTimeList(string key) =>
        GetStoredList(key).Select((element, i) => DateTimeBinary.FromBinary(ExpectElement<long>(element, key, i))).ToList();

    /// <summary>
    /// ToList runs the checks at once, so a bad element throws inside this call, and the caller
    /// gets a list separate from the stored one.
    /// </summary>
    public List<T> GetList<T>(string key) =>
        GetStoredList(key).Select((element, i) => ExpectElement<T>(element, key, i)).ToList();

    public Dictionary<string, T> GetDictionary<T>(string key)
    {
        var result = new Dictionary<string, T>();
        foreach (KeyValuePair<string, object?> entry in GetStoredMap(key))
            result.Add(entry.Key, Expect<T>(entry.Value, key));
        return result;
    }

    /// <exception cref="ArgumentException"><typeparamref name="TEnum"/> is not an enumeration.</exception>
    public Dictionary<TEnum, T> GetDictionary<TEnum, T>(string key)
        where TEnum : struct
    {
        if (!typeof(TEnum).IsEnum)
            throw new ArgumentException("T must be an Enum.");
        var result = new Dictionary<TEnum, T>();
        foreach (KeyValuePair<string, object?> entry in GetStoredMap(key))
        {
            // Text such as "3" or "-1" passes if the enum defines that number; non-numeric text, a
            // number outside the int range or an undefined value throws, so one bad key fails the
            // whole read.
            if (!int.TryParse(entry.Key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)
                || !Enum.IsDefined(typeof(TEnum), Enum.ToObject(typeof(TEnum), number)))
                throw new InvalidOperationException(entry.Key + " is not an underlying value of the " + typeof(TEnum).Name + " enum");
            result.Add((TEnum)Enum.ToObject(typeof(TEnum), number), Expect<T>(entry.Value, key));
        }
        return result;
    }

    /// <summary>A view over the stored map; a view over a new map, stored nowhere, when the key is missing.</summary>
    public StorageDictionary GetStorageDict(string key) =>
        storage.TryGetValue(key, out object? value) ? new StorageDictionary(Expect<Dictionary<string, object?>>(value, key)) : new StorageDictionary();

    /// <summary>
    /// The factory receives a view over the live element map, so anything it writes there changes
    /// storage. A null element throws here.
    /// </summary>
    public List<T> GetModels<T>(string key, Func<StorageDictionary, T> factory) =>
        GetStoredList(key).Select((element, i) => factory(new StorageDictionary(ExpectElement<Dictionary<string, object?>>(element, key, i)))).ToList();

    /// <summary>
    /// A null element skips the factory and keeps its position as default(T), which for a value
    /// type such as int is 0, not null.
    /// </summary>
    public List<T?> GetModelsWithNulls<T>(string key, Func<StorageDictionary, T> factory) =>
        GetStoredList(key)
            .Select((element, i) => element == null ? default : factory(new StorageDictionary(ExpectElement<Dictionary<string, object?>>(element, key, i))))
            .ToList();

    public Dictionary<string, T> GetDictionaryModels<T>(string key, Func<StorageDictionary, T> factory)
    {
        var result = new Dictionary<string, T>();
        foreach (KeyValuePair<string, object?> entry in GetStoredMap(key))
            result.Add(entry.Key, factory(new StorageDictionary(Expect<Dictionary<string, object?>>(entry.Value, key))));
        return result;
    }

    public Dictionary<string, T?> GetDictionaryModelsWithNulls<T>(string key, Func<StorageDictionary, T> factory)
    {
        var result = new Dictionary<string, T?>();
        foreach (KeyValuePair<string, object?> entry in GetStoredMap(key))
            result.Add(entry.Key, entry.Value == null ? default : factory(new StorageDictionary(Expect<Dictionary<string, object?>>(entry.Value, key))));
        return result;
    }

    /// <summary>
    /// Returns the stored list itself when the key exists, so callers project it into a new list;
    /// for a missing key the empty list isn't added to storage.
    /// </summary>
    List<object?> GetStoredList(string key) =>
        storage.TryGetValue(key, out object? value) ? Expect<List<object?>>(value, key) : [];

    Dictionary<string, object?> GetStoredMap(string key) =>
        storage.TryGetValue(key, out object? value) ? Expect<Dictionary<string, object?>>(value, key) : [];

    /// <summary>
    /// The type test does no numeric conversion, and null fails it for every T, even a nullable or
    /// reference type. The message gives both types, such as "Found Int32 at _storage[score].
    /// Expecting Int64".
    /// </summary>
    static T Expect<T>(object? value, string key) =>
        value is T typed
            ? typed
            : throw new InvalidOperationException("Found " + KindName(value) + " at _storage[" + key + "]. Expecting " + typeof(T).Name);

    /// <summary>
    /// Same test as Expect, with the element's zero-based index added to the message to locate the
    /// bad entry in a long list.
    /// </summary>
    static T ExpectElement<T>(object? value, string key, int index) =>
        value is T typed
            ? typed
            : throw new InvalidOperationException(
                "Found " + KindName(value) + " at _storage[" + key + "][" + index.ToString(CultureInfo.InvariantCulture) + "]. Expecting " + typeof(T).Name);

    static string KindName(object? value) => value?.GetType().Name ?? "null";
}
