using Stage;
using VARNE.Storage;

namespace DUN;

/// <summary>The game's own install-wide id: a GUID made on first use and kept in the <c>Forever</c> storage.</summary>
public static class InstallId
{
    public const string InstallIdKey = "InstallId";

    sealed class RunState
    {
        public string _cached = string.Empty;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref string _cached => ref InScope._cached;

    /// <summary>The id; the first read of a fresh install writes it and saves every storage at once.</summary>
    public static string? UniqueInstallId
    {
        get
        {
            if (_cached.Length > 0)
                return _cached;
            Dictionary<string, object?> root = Storage.Get(StorageLifecycle.Forever)!.Root;
            if (root.TryGetValue(InstallIdKey, out object? stored))
            {
                if (stored is not string text)
                    return null;
                _cached = text;
                return text;
            }
            string id = Guid.NewGuid().ToString("D");
            _cached = id;
            root[InstallIdKey] = id;
            Storage.SaveAll();
            return id;
        }
    }

    /// <summary>Forgets the cached id, as a new process would. For tests.</summary>
    internal static void ResetCache() => _cached = string.Empty;
}
