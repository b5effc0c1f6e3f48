using VARNE.Storage;

namespace DUN;

/// <summary>Where the city's state finds the roots of the storage lifecycles.</summary>
internal static class SimulationStorage
{
    /// <summary>The root map of a lifecycle, after the state objects have written their fields into it.</summary>
    public static Dictionary<string, object?> Root(StorageLifecycle lifecycle) => Storage.Get(lifecycle)!.Root;

    /// <summary>Writes a lifecycle's root to disk at once.</summary>
    public static void SaveLifecycle(StorageLifecycle lifecycle) => Storage.SaveLifecycle(lifecycle);
}
