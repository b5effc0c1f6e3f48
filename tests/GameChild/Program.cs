using System.Globalization;
using Device.Ads;
using DUN;
using Stage;
using Stage.Testing;

namespace GameChild;

/// <summary>
/// Plays one self-checking scene as the desktop would open it with a fresh data folder, but on the headless
/// back-end: the same start-up, the game's and the showcases' scenes, a 1280 x 720 screen, and a wall clock that
/// keeps pace with the frames. Prints what a test reads, one line each and nothing else:
/// <c>operate VERB ARGS...</c> (tab-separated) when the scene needs the game server's operator, after which it
/// waits for one line on its input; then <c>error MESSAGE</c> for every error logged, <c>clock ISO</c> with the
/// clock's last time, and last <c>passed</c>, <c>failed STEP</c> or <c>unfinished</c>. Exit code 0 when the
/// scene passed with no error logged, 1 otherwise, 2 for a bad command line.
/// </summary>
internal static class Program
{
    const string Usage = "usage: GameChild SCENE --data-dir DIR [--server ADDRESS] [--clock ISO-UTC] [--max-frames N]";

    static int Main(string[] args)
    {
        if (!TryParse(args, out Options options))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // The test reads only errors and the outcome; a person looking into a failed step asks for the whole log.
        Log.WriteToConsole = Environment.GetEnvironmentVariable("GAMECHILD_LOG") == "1";
        var errors = new List<string>();
        Log.MessageLogged += entry =>
        {
            if (entry.Type is LogType.Error or LogType.Exception)
            {
                lock (errors)
                    errors.Add(entry.Message);
            }
        };

        var clock = new SteppedClock(options.Clock);
        WallClock.Current = clock;
        if (GameStartup.PrepareFolders(options.DataDir, null) is { } folderError)
        {
            Console.Error.WriteLine(folderError);
            return 2;
        }
        GameStartup.Start(options.DataDir, null);
        if (options.Server is { } server)
        {
            // Every address of the local server at the one the test started, as the config folder's override would.
            OnlineSettings.LocalServerStandIn = server;
            OnlineSettings.Reload();
        }

        ShowcaseScenes.RegisterAll();
        if (Scenes.InBuild.FirstOrDefault(d => d.Name == options.Scene) is not TestScene scene)
        {
            Console.Error.WriteLine($"'{options.Scene}' is not a self-checking scene of the build.");
            return 2;
        }

        Screen.SetSize(1280, 720);
        var backend = new HeadlessBackend(1.0 / 30.0);
        string outcome;
        using (var host = new Host(backend))
        {
            host.Start();
            Scenes.Load(options.Scene);
            backend.Step();
            TestSceneRunner? runner = SceneObject.FindObjectsOfType<TestSceneRunner>().FirstOrDefault(r => r.SceneName == options.Scene);
            // A scene that ends by quitting the game destroys its runner, which then compares equal to null;
            // its outcome is still read from it, so the checks below compare the reference itself.
            (bool Finished, string? Failure) state = runner is null ? (false, null) : (runner.Finished, runner.Failure);
            for (int frame = 0; runner is not null && !state.Finished && frame < options.MaxFrames; frame++)
            {
                if (scene is IGameServerScene operated && options.Server != null)
                    operated.Operate(RunOperatorVerb);
                clock.Advance(TimeSpan.FromSeconds(backend.FrameStep));
                int ran = backend.Step();
                state = (runner.Finished, runner.Failure);
                if (ran == 0)
                    break;
                // Headless frames outpace the wall clock: wait for the ad network and the network as a window's
                // frames would, never long enough to hide a hang.
                var wait = System.Diagnostics.Stopwatch.StartNew();
                // A short sleep rather than a yield: a spinning main thread took a core from the workers it waits for.
                // This wait stands between frames, outside any frame the ban on sleeping guards.
                while ((!AdNetworkSdk.IsIdle || WebRequest.InTransfer > 0) && wait.Elapsed.TotalSeconds < 10)
                {
#pragma warning disable RS0030
                    Thread.Sleep(1);
#pragma warning restore RS0030
                }
            }
            outcome = runner is null ? "failed the scene made no runner"
                : state.Failure is { } failure ? "failed " + failure
                : state.Finished ? "passed"
                : "unfinished";
        }
        GameStartup.End();

        lock (errors)
        {
            foreach (string error in errors)
                Console.Out.WriteLine("error\t" + OneLine(error));
        }
        Console.Out.WriteLine("clock\t" + clock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        Console.Out.WriteLine(outcome);
        Console.Out.Flush();
        return outcome == "passed" && errors.Count == 0 ? 0 : 1;
    }

    /// <summary>Asks the test, on the output, to run an operator verb on its server, and waits for its answer line.</summary>
    static void RunOperatorVerb(string[] verb)
    {
        Console.Out.WriteLine("operate\t" + string.Join('\t', verb.Select(OneLine)));
        Console.Out.Flush();
        string? answer = Console.In.ReadLine();
        if (answer != "done")
            Log.Error($"The operator verb '{string.Join(' ', verb)}' failed: {answer}");
    }

    static string OneLine(string text) => text.Replace('\r', ' ').Replace('\n', ' ').Replace('\t', ' ');

    sealed record Options(string Scene, string DataDir, string? Server, DateTime Clock, int MaxFrames);

    static bool TryParse(string[] args, out Options options)
    {
        options = new Options(string.Empty, string.Empty, null, new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), 12_000);
        if (args.Length == 0 || args[0].StartsWith('-'))
            return false;
        string scene = args[0];
        string? dataDir = null;
        string? server = null;
        DateTime clock = options.Clock;
        int maxFrames = options.MaxFrames;
        for (int i = 1; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length)
                return false;
            string value = args[i + 1];
            switch (args[i])
            {
                case "--data-dir":
                    dataDir = value;
                    break;
                case "--server":
                    server = value;
                    break;
                case "--clock":
                    if (!DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out clock))
                        return false;
                    break;
                case "--max-frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out maxFrames) || maxFrames < 1)
                        return false;
                    break;
                default:
                    return false;
            }
        }
        if (dataDir == null)
            return false;
        options = new Options(scene, dataDir, server, clock, maxFrames);
        return true;
    }
}
