using VARNE.Core;

namespace VARNEEngine;

/// <summary>
/// Setting texts by key: a default and one value per platform family, as parallel lists that content
/// fills in. The game runs as the Android build, so the Android value wins when it is set.
/// </summary>
public class PlatformDependentSettings
{
    internal List<string?> _keys;
    internal List<string?> _values;
    internal List<string?> _iosValues;
    internal List<string?> _androidValues;
    internal List<string?> _windowsStoreValues;
    IGameInterface? _gameInterface;

    /// <summary>Every key starts with an empty value on every platform.</summary>
    public PlatformDependentSettings(IEnumerable<string?>? keys)
    {
        _keys = [];
        _values = [];
        _iosValues = [];
        _androidValues = [];
        _windowsStoreValues = [];
        if (keys == null)
            return;
        foreach (string? key in keys)
        {
            _keys.Add(key);
            _values.Add(string.Empty);
            _iosValues.Add(string.Empty);
            _androidValues.Add(string.Empty);
            _windowsStoreValues.Add(string.Empty);
        }
    }

    /// <summary>The game facade, looked up in the service locator on the first read and kept.</summary>
    public IGameInterface? gameInterface => _gameInterface ??= ServiceLocator.Find<IGameInterface>();

    /// <summary>The Android value of the key when it is set, else its default; "" for an unknown key.</summary>
    public string GetSetting(string key)
    {
        int index = _keys.FindIndex(k => string.Equals(k, key, StringComparison.Ordinal));
        if (index < 0)
            return string.Empty;
        if (index < _androidValues.Count && !string.IsNullOrEmpty(_androidValues[index]))
            return _androidValues[index]!;
        if (index < _values.Count && !string.IsNullOrEmpty(_values[index]))
            return _values[index]!;
        return string.Empty;
    }
}
