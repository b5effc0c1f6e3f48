using VARNE.Storage;

namespace DUN;

/// <summary>
/// Where the city's state finds the roots of the storage lifecycles. Everything the simulation reads
/// from or writes to a root goes through here, so a change of store touches only this class.
/// </summary>
internal static class SimulationStorage
{
    static readonly Dictionary<StorageLifecycle, Dictionary<string, object?>> _roots = [];

    /// <summary>The root map of a lifecycle.</summary>
    public static Dictionary<string, object?> Root(StorageLifecycle lifecycle)
    {
        if (!_roots.TryGetValue(lifecycle, out Dictionary<string, object?>? root))
        {
            root = [];
            _roots[lifecycle] = root;
        }
        return root;
    }

    /// <summary>Replaces a lifecycle's root (a reload from a saved copy).</summary>
    public static void ReplaceRoot(StorageLifecycle lifecycle, Dictionary<string, object?> root) => _roots[lifecycle] = root;

    /// <summary>Drops every lifecycle's values.</summary>
    public static void Clear() => _roots.Clear();

    /// <summary>Writes a lifecycle's root to disk at once; in memory only until the save files exist.</summary>
    public static void SaveLifecycle(StorageLifecycle lifecycle)
    {
        _ = Root(lifecycle);
    }
}
