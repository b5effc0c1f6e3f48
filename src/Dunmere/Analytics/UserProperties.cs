namespace DUN;

/// <summary>
/// User properties reported with the analytics. Until the analytics service and the collector are
/// connected, the values are kept here and handed to <see cref="PropertySet"/>.
/// </summary>
public static class UserProperties
{
    /// <summary>The user property that names the player's saved game.</summary>
    public const string SaveGuidProperty = "savegame_id";

    static readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Raised with the property's name and value each time a property is set.</summary>
    public static event Action<string, string>? PropertySet;

    /// <summary>The properties set so far.</summary>
    public static IReadOnlyDictionary<string, string> Values => _values;

    public static void SetSaveGuid(string saveGuid) => Set(SaveGuidProperty, saveGuid);

    /// <summary>The user property that carries the player's friend code on the game server.</summary>
    public const string UserKeyProperty = "user_key";

    /// <summary>The user property that carries the game server's cheater value.</summary>
    public const string CheaterProperty = "cheater";

    public static void SetUserKey(string userKey) => Set(UserKeyProperty, userKey);

    public static void SetCheaterFlag(int cheaterValue) => Set(CheaterProperty, cheaterValue.ToString(System.Globalization.CultureInfo.InvariantCulture));

    static void Set(string name, string value)
    {
        _values[name] = value;
        PropertySet?.Invoke(name, value);
    }
}
