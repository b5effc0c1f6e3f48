using System.Diagnostics;

namespace DunmereTests.Persistence;

/// <summary>Reads saved values back in a new process (the crash-safety child), as the next start of the game would.</summary>
internal static class FreshProcess
{
    /// <summary>The entries of the game map under <paramref name="key"/> as the child prints them, or null when it has none.</summary>
    public static Dictionary<string, string>? LoadGameMap(string dataFolder, string key) => Run("show", dataFolder, key);

    /// <summary>Every root entry of the saved game as a new process reads it: key to its class and text tree.</summary>
    public static Dictionary<string, string> LoadWholeGame(string dataFolder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StorageCrashChild.dll"));
        start.ArgumentList.Add("--read");
        start.ArgumentList.Add(dataFolder);
        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "the child did not end");
        Assert.True(process.ExitCode == 0, "the child ended with " + process.ExitCode + ": " + errors.Result);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.TrimEnd('\r').Split('\t', 2))
            .ToDictionary(pair => pair[0], pair => pair.Length > 1 ? pair[1] : string.Empty);
    }

    /// <summary>A value of the player's storage as a new process reads it, "missing" when it has none.</summary>
    public static string LoadPlayerValue(string dataFolder, string key) => Run("player", dataFolder, key)![key];

    /// <summary>The player-name account as the child reads it from the saved record and the key file.</summary>
    public static Dictionary<string, string> LoadAccount(string dataFolder, string keyFile) => Run("account", dataFolder, keyFile)!;

    /// <summary>The cross-promotion's promo file as the child reads it; null when it cannot be read.</summary>
    public static Dictionary<string, string>? LoadPromoFile(string path, string appId) => Run("promo", path, appId);

    /// <summary>The lines the child prints after opening the game's island scene from the saved game.</summary>
    public static string[] OpenIsland(string dataFolder, string sceneName) => Lines("island", dataFolder, sceneName);

    static Dictionary<string, string>? Run(string verb, string dataFolder, string argument)
    {
        string[] lines = Lines(verb, dataFolder, argument);
        if (lines.Length == 1 && lines[0] == "missing")
            return null;
        return lines.Select(line => line.Split('=', 2)).ToDictionary(pair => pair[0], pair => pair[1]);
    }

    static string[] Lines(string verb, string dataFolder, string argument)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StorageCrashChild.dll"));
        start.ArgumentList.Add(verb);
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "the child did not end");
        Assert.True(process.ExitCode == 0, "the child ended with " + process.ExitCode + ": " + errors.Result);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
