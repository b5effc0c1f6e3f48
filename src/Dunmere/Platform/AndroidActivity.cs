using Stage;

namespace VelmoraNativeBindings;

/// <summary>
/// The activity the game runs in, as the bridge to the device reaches it. On the phone, moving the task to
/// the back hides the game while its process keeps running; the desktop build has no task to move, so the
/// request is handed to whoever listens (a window back-end can minimise itself).
/// </summary>
public static class AndroidActivity
{
    sealed class RunState
    {
        public Action<bool>? TaskMovedToBack;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>Raised with the activity's argument when the game asks to be sent to the background.</summary>
    public static event Action<bool>? TaskMovedToBack
    {
        add => InScope.TaskMovedToBack += value;
        remove => InScope.TaskMovedToBack -= value;
    }

    /// <summary>Sends the game's task to the background; true when someone took the request.</summary>
    public static bool MoveTaskToBack(bool nonRoot)
    {
        Action<bool>? handlers = InScope.TaskMovedToBack;
        if (handlers == null)
            return false;
        handlers(nonRoot);
        return true;
    }
}
