using Json;
using Stage;

namespace VARNEEngine;

/// <summary>
/// A settings asset of per-platform setting texts, loaded from the game's text assets by the simple name of
/// <typeparamref name="T"/>: the asset "Settings/Resources/{name}.asset" holds a JSON object whose members
/// "_keys", "_values", "_iosValues", "_androidValues" and "_windowsStoreValues" are the lists of
/// <see cref="PlatformDependentSettings"/>. Without an asset every key of <see cref="GetKeys"/> is empty.
/// </summary>
public abstract class SettingsObject<T>
    where T : SettingsObject<T>, new()
{
    /// <summary>Where settings assets live among the text assets.</summary>
    public const string SettingsFolder = "Settings/Resources";

    /// <summary>The file ending of a settings asset.</summary>
    public const string AssetExtension = ".asset";

    sealed class RunState
    {
        public T? _instance;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref T? _instance => ref InScope._instance;

    protected PlatformDependentSettings platformDependent = new(null);

    /// <summary>The settings asset, loaded on first read (an empty one when the game has none).</summary>
    public static T Instance => _instance ??= Load() ?? CreateEmpty();

    /// <summary>The setting keys of the concrete settings class.</summary>
    public abstract IList<string> GetKeys();

    /// <summary>The setting for the running platform, or <paramref name="defaultValue"/> (logged) when it is empty.</summary>
    public string GetSetting(string key, string defaultValue)
    {
        string value = platformDependent.GetSetting(key);
        if (!string.IsNullOrEmpty(value))
            return value;
        Log.Warning(string.Format("{0}: Returning default value ('{1}') for setting '{2}'.", GetType(), defaultValue, key));
        return defaultValue;
    }

    static string AssetName => SettingsFolder + "/" + typeof(T).Name + AssetExtension;

    static T CreateEmpty()
    {
        var settings = new T();
        settings.platformDependent = new PlatformDependentSettings(settings.GetKeys());
        return settings;
    }

    static T? Load()
    {
        if (!TextAssets.Exists(AssetName))
            return null;
        var json = new JsonHelper(TextAssets.Load(AssetName));
        if (json.DecodeError != null)
        {
            Log.Error("Settings asset " + AssetName + " cannot be read (" + json.DecodeError + "); its settings fall back to their defaults.");
            return null;
        }
        if (!json.TryRead(ReadTable, out PlatformDependentSettings? table, out string? error))
        {
            Log.Error("Settings asset " + AssetName + " cannot be read (" + error + "); its settings fall back to their defaults.");
            return null;
        }
        if (table == null)
        {
            Log.Error("Settings asset " + AssetName + " does not hold a settings object; its settings fall back to their defaults.");
            return null;
        }
        return new T { platformDependent = table };
    }

    static PlatformDependentSettings? ReadTable(JsonHelper json)
    {
        if (json.Tree is not IDictionary<string, object?>)
            return null;
        return new PlatformDependentSettings(null)
        {
            _keys = Strings(json, "_keys"),
            _values = Strings(json, "_values"),
            _iosValues = Strings(json, "_iosValues"),
            _androidValues = Strings(json, "_androidValues"),
            _windowsStoreValues = Strings(json, "_windowsStoreValues"),
        };
    }

    static List<string?> Strings(JsonHelper json, string member) =>
        json.GetArrayAsList(member)?.ConvertAll(v => v as string) ?? [];
}
