using System.Collections;

namespace DUN;

/// <summary>The analytics service's start: the desktop has no such service, so the start ends at once.</summary>
public static class FirebaseManager
{
    static bool _started;

    public static bool IsStarted => _started;

    /// <summary>Starts the service once per process; a later call ends at once too.</summary>
    public static IEnumerator InitFirebaseApp()
    {
        ServiceSeams.Record("FirebaseManager.InitFirebaseApp");
        _started = true;
        yield break;
    }
}
