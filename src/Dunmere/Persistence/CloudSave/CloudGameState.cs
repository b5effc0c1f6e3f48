using System.Text.RegularExpressions;

/// <summary>What a pull found in the cloud copy.</summary>
public sealed partial class CloudGameState
{
    /// <summary>The version a record without one is read as.</summary>
    public static readonly Version NoGameVersion = new(0, 0, 0);

    // The persistent-state classes keep their values in these two maps of their entry in the root and
    // fail to start on a game whose entry holds anything else there.
    static readonly string[] StateMapKeys = [VARNEEngine.StateMap.FieldsKey, VARNEEngine.StateMap.DictionaryKey];

    public CloudGameState(Dictionary<string, object?>? saveGame, string? saveGuid, string? installGuid, string? saveStateGuid,
        int playerLevel, Version gameVersion)
    {
        ArgumentNullException.ThrowIfNull(gameVersion);
        SaveGame = saveGame;
        SaveGuid = saveGuid;
        InstallGuid = installGuid;
        SaveStateGuid = saveStateGuid;
        PlayerLevel = playerLevel;
        GameVersion = gameVersion;
    }

    /// <summary>The cloud's root of the game lifecycle; none when the record carries no game.</summary>
    public Dictionary<string, object?>? SaveGame { get; }

    public string? SaveGuid { get; }

    public string? InstallGuid { get; }

    public string? SaveStateGuid { get; }

    public int PlayerLevel { get; }

    public Version GameVersion { get; }

    /// <summary>
    /// Reads a decoded cloud record. Missing entries (or null ones) take their defaults: no game, no
    /// identifiers, level 1, version 0.0.0. The record comes from outside the game, so an entry of the
    /// wrong kind, a version text that is no version number, or a game whose state entries the
    /// persistent-state classes could not read makes the whole record unreadable: it must never
    /// replace the local game.
    /// </summary>
    /// <exception cref="InvalidDataException">The record is not a cloud record of this game.</exception>
    public static CloudGameState FromRecord(Dictionary<string, object?> record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Dictionary<string, object?>? game = Entry<Dictionary<string, object?>>(record, CloudStorage.GameRootKey);
        if (game != null)
            CheckGameShape(game);
        string? versionText = Entry<string>(record, CloudStorage.GameVersionKey);
        Version version = versionText == null ? NoGameVersion : ParseVersion(versionText);
        int level = record.TryGetValue(CloudStorage.LevelKey, out object? stored) && stored != null
            ? stored as int? ?? throw WrongKind(CloudStorage.LevelKey, stored)
            : 1;
        return new CloudGameState(game,
            Entry<string>(record, CloudStorage.SaveGuidKey),
            Entry<string>(record, CloudStorage.InstallGuidKey),
            Entry<string>(record, CloudStorage.SaveStateGuidKey),
            level,
            version);
    }

    /// <summary>A version number of two to four dotted decimal components, nothing else around it.</summary>
    /// <exception cref="InvalidDataException">The text is no such version number.</exception>
    public static Version ParseVersion(string text)
    {
        if (!VersionPattern().IsMatch(text) || !Version.TryParse(text, out Version? version))
            throw new InvalidDataException("\"" + text + "\" is not a version number.");
        return version;
    }

    static T? Entry<T>(Dictionary<string, object?> record, string key)
        where T : class
    {
        if (!record.TryGetValue(key, out object? value) || value == null)
            return null;
        return value as T ?? throw WrongKind(key, value);
    }

    static InvalidDataException WrongKind(string key, object value) =>
        new("\"" + key + "\" holds a " + value.GetType().Name + ".");

    static void CheckGameShape(Dictionary<string, object?> game)
    {
        foreach (KeyValuePair<string, object?> entry in game)
        {
            if (entry.Value is not Dictionary<string, object?> state)
                continue;
            foreach (string key in StateMapKeys)
            {
                if (state.TryGetValue(key, out object? map) && map is not Dictionary<string, object?>)
                    throw new InvalidDataException("The game's \"" + entry.Key + "\" holds a \"" + key + "\" that is not a map.");
            }
        }
    }

    [GeneratedRegex(@"^[0-9]+(\.[0-9]+){1,3}\z", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();
}
