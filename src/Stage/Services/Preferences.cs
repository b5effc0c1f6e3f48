using System.Globalization;
using System.Text.Json;

namespace Stage;

/// <summary>
/// The key-value preferences store: integers, floats and texts under string keys, kept in the file
/// "preferences.json" in <see cref="DataFolders.ConfigPath"/>. A key holds one value of one kind;
/// setting another kind replaces it, and reading it as another kind gives the default.
/// </summary>
/// <remarks>
/// The file is read at the first use and written by <see cref="Save"/> (the host also saves on quit)
/// through a temporary file and a rename, so a crash mid-write leaves the previous file whole. Each save
/// keeps the file it replaces, when that file reads well, as the last good copy
/// (<see cref="BackupFileName"/>). A file that cannot be read is logged as an error and the last good
/// copy is read instead (the store starts empty when there is none); the damaged file is left as it is
/// until the next save that has something to write, and never becomes the last good copy. Safe to call
/// from any thread.
/// </remarks>
public static class Preferences
{
    /// <summary>The file name inside the configuration folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>The last good copy beside it: the file as it was before the last save.</summary>
    public const string BackupFileName = "preferences.json.bak";

    enum Kind
    {
        Int,
        Float,
        String,
    }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    static readonly object _lock = new();
    static readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    static bool _loaded;
    static bool _dirty;

    /// <summary>The full path of the preferences file in the current configuration folder.</summary>
    public static string FilePath => Path.Combine(DataFolders.ConfigPath, FileName);

    /// <summary>The full path of the last good copy.</summary>
    public static string BackupPath => Path.Combine(DataFolders.ConfigPath, BackupFileName);

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return Find(key) is { Kind: Kind.Int } e ? e.Int : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return Find(key) is { Kind: Kind.Float } e ? e.Float : defaultValue;
    }

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return Find(key) is { Kind: Kind.String } e ? e.Text! : defaultValue;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0, value));
    }

    /// <summary>True when the key holds a value of any kind.</summary>
    public static bool HasKey(string key)
    {
        lock (_lock)
            return Find(key) != null;
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            if (_values.Remove(key))
                _dirty = true;
        }
    }

    /// <summary>
    /// Writes the preferences to their file when they changed since they were read or last saved.
    /// A failure is logged and the changes stay pending for the next save.
    /// </summary>
    public static void Save()
    {
        lock (_lock)
        {
            if (!_loaded || !_dirty)
                return;
            string path = FilePath;
            string temporary = path + ".tmp";
            try
            {
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                        Write(writer);
                    stream.Flush(flushToDisk: true);
                }
                // The file replaced becomes the last good copy, unless it is damaged: then the copy kept
                // before it stays, and with it every preference that file held.
                if (File.Exists(path) && TryParse(path, out _) == null)
                    File.Move(path, BackupPath, overwrite: true);
                File.Move(temporary, path, overwrite: true);
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot save the preferences to {path}: {e.Message}");
                TryDelete(temporary);
            }
        }
    }

    /// <summary>Forgets the values in memory so that the next use reads the file again, as after a restart.</summary>
    internal static void Reload()
    {
        lock (_lock)
        {
            _values.Clear();
            _loaded = false;
            _dirty = false;
        }
    }

    /// <summary>The configuration folder moved: the values of the old folder no longer apply.</summary>
    internal static void FoldersChanged() => Reload();

    static Entry? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _values.TryGetValue(key, out Entry e) ? e : null;
    }

    static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            if (_values.TryGetValue(key, out Entry old) && old == entry)
                return;
            _values[key] = entry;
            _dirty = true;
        }
    }

    static void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        string path = FilePath;
        string backup = BackupPath;
        // A save stopped between its two renames leaves only the last good copy.
        if (!File.Exists(path))
        {
            if (File.Exists(backup) && TryParse(backup, out Dictionary<string, Entry>? saved) == null)
                Apply(saved!);
            return;
        }
        string? problem = TryParse(path, out Dictionary<string, Entry>? read);
        if (problem == null)
        {
            Apply(read!);
            return;
        }
        Log.Error($"{problem}.");
        if (File.Exists(backup) && TryParse(backup, out Dictionary<string, Entry>? good) == null)
        {
            Apply(good!);
            Log.Error($"The preferences are read from their last good copy {backup}; the damaged file is kept until the next save.");
        }
        else
        {
            Log.Error("Starting with empty preferences; the file is kept until the next save.");
        }
    }

    static void Apply(Dictionary<string, Entry> read)
    {
        foreach ((string key, Entry entry) in read)
            _values[key] = entry;
    }

    /// <summary>Null when the file reads as preferences (given in <paramref name="read"/>); otherwise what is wrong with it.</summary>
    static string? TryParse(string path, out Dictionary<string, Entry>? read)
    {
        read = null;
        try
        {
            read = Read(File.ReadAllBytes(path));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot read the preferences file {path}: {e.Message}";
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // Text that is no UTF-8, or an escape of half a surrogate pair, fails only when a name or value is read.
            return $"The preferences file {path} is corrupt ({e.Message})";
        }
    }

    // File form: { "key": { "int": 1 }, "other": { "float": 0.5 }, "name": { "string": "text" } }.
    // Floats that JSON numbers cannot hold (NaN, infinities) are written as their invariant text.
    static void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach ((string key, Entry entry) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (entry.Kind)
            {
                case Kind.Int:
                    writer.WriteNumber("int", entry.Int);
                    break;
                case Kind.Float when float.IsFinite(entry.Float):
                    writer.WriteNumber("float", entry.Float);
                    break;
                case Kind.Float:
                    writer.WriteString("float", entry.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString("string", entry.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    static Dictionary<string, Entry> Read(byte[] bytes)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark, which the JSON reader refuses.
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;
        using JsonDocument document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the root is not an object");
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (JsonProperty property in document.RootElement.EnumerateObject())
            read[property.Name] = ReadEntry(property);
        return read;
    }

    static Entry ReadEntry(JsonProperty property)
    {
        if (property.Value.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the value of '{property.Name}' is not an object");
        using JsonElement.ObjectEnumerator members = property.Value.EnumerateObject();
        if (!members.MoveNext())
            throw new JsonException($"the value of '{property.Name}' is empty");
        JsonProperty member = members.Current;
        if (members.MoveNext())
            throw new JsonException($"the value of '{property.Name}' has more than one member");
        JsonElement value = member.Value;
        switch (member.Name)
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                return new Entry(Kind.Int, i, 0, null);
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f):
                return new Entry(Kind.Float, 0, f, null);
            case "float" when value.ValueKind == JsonValueKind.String:
                return new Entry(Kind.Float, 0, float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null);
            case "string" when value.ValueKind == JsonValueKind.String:
                return new Entry(Kind.String, 0, 0, value.GetString());
            default:
                throw new JsonException($"the value of '{property.Name}' is not an int, a float or a string");
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to overwrite.
        }
    }
}
