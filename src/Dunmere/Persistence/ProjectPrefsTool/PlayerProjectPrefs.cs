/*
 * Passes its calls straight to the platform's Preferences and keeps no state of its own. Booleans
 * are read through an int.
 */
using Stage;

namespace ProjectPrefsTool;

/// <summary>A thin wrapper over the platform's key-value preferences for the maker's packages.</summary>
public static class PlayerProjectPrefs
{
    public static int GetInt(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Preferences.SetInt(key, value);

    /// <summary>
    /// Any stored int above zero reads as true: 1 gives true, 0 and -1 give false. The default goes
    /// in as 1 or 0, so it comes out of the same test unchanged.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue) => GetInt(key, ToInt(defaultValue)) > 0;

    public static float GetFloat(string key, float defaultValue) => Preferences.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Preferences.SetFloat(key, value);

    public static string GetString(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Preferences.SetString(key, value);

    public static bool HasKey(string key) => Preferences.HasKey(key);

    public static void DeleteKey(string key) => Preferences.DeleteKey(key);

    public static void Save() => Preferences.Save();

    /// <summary>
    /// Undoes ToInt, with the same above-zero test as GetBool.
    /// </summary>
    public static bool ToBool(int value) => value > 0;

    public static int ToInt(bool value) => value ? 1 : 0;
}
