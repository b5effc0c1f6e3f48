namespace VARNE.Scheduling;

/// <summary>
/// Where the clocks keep their values: maps in the root of the game's storage lifecycle. Everything the
/// clocks save goes through here, so pointing these members at the storage is all a change of store needs.
/// </summary>
internal static class ClockStorage
{
    static Dictionary<string, object?> _gameRoot = [];

    /// <summary>Raised after the game storage was replaced by an empty one.</summary>
    public static event Action? NewGameEvent;

    /// <summary>The root map of the game lifecycle.</summary>
    public static Dictionary<string, object?> GameRoot => _gameRoot;

    /// <summary>The map under <paramref name="key"/> in the game root, created there when missing or not a map.</summary>
    public static Dictionary<string, object?> GetGameDictionary(string key)
    {
        if (_gameRoot.TryGetValue(key, out object? value) && value is Dictionary<string, object?> map)
            return map;
        map = [];
        _gameRoot[key] = map;
        return map;
    }

    /// <summary>Drops the game's values and announces a new game.</summary>
    public static void NewGame()
    {
        _gameRoot = [];
        NewGameEvent?.Invoke();
    }
}
