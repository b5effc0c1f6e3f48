using System.Diagnostics;
using System.Globalization;
using DUN;
using DunmereTests.Online;

namespace DunmereTests.SceneContent;

/// <summary>
/// One self-checking scene played in a process of its own (the headless game, <c>GameChild</c>), on a data
/// folder the caller gives: what it printed, how it ended, and the clock it ended on. A scene that needs the
/// game server gets one started here, or the caller's (one server for the runs of one game), whose operator
/// verbs the child asks for on its output; the server going away and coming back are verbs of this runner's own.
/// </summary>
public sealed record GameChildRun(string Scene, int ExitCode, string Outcome, IReadOnlyList<string> Errors, DateTime Clock, string Output)
{
    /// <summary>Wall time a scene may take before it counts as hung.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    public bool Passed => ExitCode == 0 && Outcome == "passed" && Errors.Count == 0;

    /// <summary>What went wrong, for a failed assertion's message.</summary>
    public string Describe() =>
        Scene + ": " + Outcome + (ExitCode is 0 or 1 ? string.Empty : " (exit code " + ExitCode + ")")
        + string.Concat(Errors.Take(8).Select(e => Environment.NewLine + "    error: " + e))
        + (Outcome.Length == 0 ? Environment.NewLine + "    " + Output.Trim() : string.Empty);

    /// <summary>Plays <paramref name="scene"/> on <paramref name="dataDir"/>, from <paramref name="clock"/> when given.</summary>
    public static async Task<GameChildRun> PlayAsync(string scene, string dataDir, bool withServer, DateTime? clock = null)
    {
        using InProcessGameServer? server = withServer ? new InProcessGameServer() : null;
        return await PlayAsync(scene, dataDir, server, clock);
    }

    /// <summary>
    /// Plays <paramref name="scene"/> against <paramref name="server"/> (none when null), which the caller
    /// keeps for a later run on the same data folder; it is left running, however the scene stopped it.
    /// </summary>
    public static async Task<GameChildRun> PlayAsync(string scene, string dataDir, InProcessGameServer? server, DateTime? clock = null)
    {
        try
        {
            return await PlayOnceAsync(scene, dataDir, server, clock);
        }
        finally
        {
            server?.Start();
        }
    }

    static async Task<GameChildRun> PlayOnceAsync(string scene, string dataDir, InProcessGameServer? server, DateTime? clock)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameChild.dll"));
        // A desktop with a browser: links the scene opens (the store page, the terms) are written down, not shown.
        start.Environment["PATH"] = Browser.Value + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        start.ArgumentList.Add(scene);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        if (server != null)
        {
            start.ArgumentList.Add("--server");
            start.ArgumentList.Add(server.Address);
        }
        if (clock is { } at)
        {
            start.ArgumentList.Add("--clock");
            start.ArgumentList.Add(at.ToString("O", CultureInfo.InvariantCulture));
        }

        using Process process = Process.Start(start)!;
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        var errors = new List<string>();
        string outcome = string.Empty;
        DateTime ended = default;
        using var limit = new CancellationTokenSource(Limit);
        try
        {
            while (await process.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            {
                output.AppendLine(line);
                string[] parts = line.Split('\t');
                switch (parts[0])
                {
                    case "operate":
                        await process.StandardInput.WriteLineAsync(Operate(server, parts[1..]));
                        await process.StandardInput.FlushAsync(limit.Token);
                        break;
                    case "error":
                        errors.Add(parts.Length > 1 ? parts[1] : string.Empty);
                        break;
                    case "clock":
                        ended = DateTime.Parse(parts[1], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                        break;
                    default:
                        outcome = line;
                        break;
                }
            }
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return new GameChildRun(scene, -1, "hung for more than " + Limit.TotalMinutes + " minutes", errors, ended, output.ToString());
        }
        string problems = await stderr;
        if (problems.Length > 0)
            output.AppendLine(problems);
        return new GameChildRun(scene, process.ExitCode, outcome, errors, ended, output.ToString());
    }

    /// <summary>A folder with an <c>xdg-open</c> that only notes the link it was given, once per test process.</summary>
    static readonly Lazy<string> Browser = new(() =>
    {
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-browser-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        string opener = Path.Combine(folder, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\necho \"$1\" >> \"$(dirname \"$0\")/opened.txt\"\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    });

    static string Operate(InProcessGameServer? server, string[] verb)
    {
        if (server == null)
            return "no server was started for this scene";
        switch (verb)
        {
            case [IGameServerScene.StopServerVerb]:
                server.Stop();
                return "done";
            case [IGameServerScene.StartServerVerb]:
                server.Start();
                return "done";
        }
        var error = new StringWriter();
        int code = server.RunOperator(verb, error);
        return code == 0 ? "done" : "exit code " + code + ": " + error.ToString().Trim();
    }
}
