using Stage;
using VelmoraNativeBindings;

namespace DUN;

/// <summary>Leaving the application.</summary>
public static class DUNApp
{
    /// <summary>Sends the game to the background, as the phone's back button does; the process keeps running.</summary>
    public static void Quit()
    {
        if (!AndroidActivity.MoveTaskToBack(true))
            Log.Info("DUNApp.Quit: nothing took the request to move the game to the background.");
    }

    /// <summary>Ends the application at the end of the current frame.</summary>
    public static void ForceQuit()
    {
        if (Host.Current is { } host)
            host.Quit();
        else
            Log.Warning("DUNApp.ForceQuit: no engine host is running.");
    }
}
