using DUN;
using Stage;
using VARNE.Storage;

/// <summary>
/// The game's main island opened from a saved game in a process of its own, hearing quit signals as the
/// desktop does: once the island is up it records "collected" under the player's "SignalProbe" key (a
/// reward taken since the last save), prints "ready" and runs frames at the game's pace until a signal
/// quits it, then prints "quit".
/// </summary>
internal static class SignalChild
{
    public static int Run(string dataFolder)
    {
        Log.WriteToConsole = false;
        Storage.UseDataFolder(dataFolder);
        var backend = new HeadlessBackend(1.0 / 60.0);
        using var host = new Host(backend);
        host.Start();
        GameScenes.RegisterAll();
        Stage.Scenes.Load("MainIsland");
        if (!backend.StepUntil(() => SceneObject.FindObjectOfType<global::Dunmere>() != null, 300))
            return 1;
        backend.Step(10);
        Storage.Get(StorageLifecycle.Player)!.Root["SignalProbe"] = "collected";
        using (QuitSignals.Listen(host))
        {
            Console.WriteLine("ready");
            Console.Out.Flush();
            // Real time as the frames pass, so no autosave comes between the change and the signal.
            while (backend.Step() == 1)
                Task.Delay(16).Wait();
        }
        Console.WriteLine("quit");
        return 0;
    }
}
