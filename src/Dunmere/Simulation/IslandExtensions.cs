using System.Collections.ObjectModel;

/// <summary>Validity, index and the list of the islands.</summary>
public static partial class IslandExtensions
{
    static ReadOnlyCollection<Island>? _islands;

    /// <summary>True for the nine real islands; <see cref="Island.None"/> and <see cref="Island.Count"/> are not.</summary>
    public static bool IsValid(this Island island) => (uint)island < (uint)Island.Count;

    public static int GetIndex(this Island island) => island.IsValid() ? (int)island : -1;

    public static Island GetIsland(int index) => ((Island)index).IsValid() ? (Island)index : Island.None;

    /// <summary>The nine islands in value order; the same read-only list on every call.</summary>
    public static IReadOnlyList<Island> GetIslands() =>
        _islands ??= Enumerable.Range(0, (int)Island.Count).Select(i => (Island)i).ToList().AsReadOnly();

    public static Island[] GetIslandsArray() => [.. GetIslands()];
}
