using System.Collections.ObjectModel;
using System.Globalization;
using Stage;

/// <summary>Validity, index, scene, display name and ground kinds of the islands.</summary>
public static partial class IslandExtensions
{
    const int IslandCount = (int)Island.Count;

    static ReadOnlyCollection<Island>? _islands;
    static readonly string?[] _sceneNames = new string?[IslandCount];

    // The names are in the run's language, so each run keeps its own.
    sealed class RunState
    {
        public readonly string?[] _displayNames = new string?[IslandCount];
    }

    static string?[] _displayNames => Scoped<RunState>.Value._displayNames;

    // Indexed by element-type value: the islands whose ground has that type, in island order.
    static readonly List<List<Island>> _islandsPerType =
    [
        [],
        [],
        [Island.MainIsland, Island.Mediterranean, Island.Forest, Island.Farmer, Island.Archipelago, Island.Luxury, Island.Organic, Island.Desert],
        [Island.MainIsland, Island.Mediterranean],
        [Island.MainIsland, Island.Mediterranean, Island.Forest, Island.Archipelago, Island.Organic],
        [Island.Desert],
        [Island.Forest],
        [Island.Farmer, Island.Luxury, Island.Organic],
        [Island.Snow],
    ];

    public static bool IsValid(this Island island) => (uint)island < (uint)IslandCount;

    public static int GetIndex(this Island island) => island.IsValid() ? (int)island : -1;

    public static Island GetIsland(int index) => ((Island)index).IsValid() ? (Island)index : Island.None;

    /// <summary>The scene that holds the island, named like the island; null for an invalid one.</summary>
    public static string? GetSceneName(this Island island)
    {
        if (!island.IsValid())
            return null;
        return _sceneNames[(int)island] ??= island.ToString();
    }

    /// <summary>The island's name in the player's language; null for an invalid one.</summary>
    public static string? GetDisplayName(this Island island)
    {
        if (!island.IsValid())
            return null;
        if (_displayNames[(int)island] is { } known)
            return known;
        string key = "island_name_" + island.ToString().ToLower(CultureInfo.InvariantCulture);
        string name = Localization.GetText(key, warnIfMissing: true);
        // A name read before the texts are loaded is the bare key; kept, it would stay so for the session.
        if (name != key)
            _displayNames[(int)island] = name;
        return name;
    }

    /// <summary>Forgets the looked-up display names, after the player picks another language.</summary>
    public static void ResetNameCache() => Array.Clear(_displayNames);

    public static IReadOnlyList<Island> GetIslands() =>
        _islands ??= new ReadOnlyCollection<Island>(Enumerable.Range(0, IslandCount).Select(i => (Island)i).ToArray());

    public static Island[] GetIslandsArray() => GetIslands().ToArray();

    /// <summary>The islands whose ground has the type: the shared list (read it only), or a new empty one.</summary>
    public static List<Island> IslandsWithElementType(int elementType)
    {
        if (elementType >= 0 && elementType < _islandsPerType.Count)
            return _islandsPerType[elementType];
        return [];
    }
}
