using System.Collections;
using DUN;

/// <summary>The attribution service: absent on the desktop; its start and its user properties end at once.</summary>
public static class AdjustController
{
    static bool _initialized;

    public static bool IsInitialized => _initialized;

    /// <summary>Starts the attribution service once per process.</summary>
    public static void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        ServiceSeams.Record("AdjustController.Initialize");
    }

    public static IEnumerator SetAdjustUserPropertiesRoutine()
    {
        ServiceSeams.Record("AdjustController.SetAdjustUserPropertiesRoutine");
        yield break;
    }

    /// <summary>As a new process starts; for tests.</summary>
    internal static void Reset() => _initialized = false;
}
