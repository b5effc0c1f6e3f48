using System.Globalization;
using System.Text;

namespace DunmereDesktop;

/// <summary>The command line of a desktop program: the game's options and the program's own.</summary>
sealed class DesktopOptions
{
    /// <summary>The usage of a desktop program: the game's options, then those of <paramref name="scenes"/>' own.</summary>
    public static string Usage(DesktopScenes scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        const string Indent = "                      ";
        var usage = new StringBuilder();
        usage.Append("Usage: ").Append(scenes.ProgramName).AppendLine(" [options]");
        usage.AppendLine("  --data-dir DIR      keep saves, logs, caches and preferences under DIR");
        foreach (string line in scenes.DataDirUsage)
            usage.Append(Indent).AppendLine(line);
        usage.AppendLine("  --cloud-dir DIR     keep the cloud saved game in DIR (two installs can share one)");
        usage.AppendLine("  --frames N          end after N frames (N >= 1)");
        usage.AppendLine("  --screenshot FILE   save the last frame as a PNG image in FILE");
        usage.AppendLine("  --scene NAME        open the named scene instead of the first one");
        foreach ((_, string line) in scenes.ExtraOptions)
            usage.Append("  ").AppendLine(line);
        usage.AppendLine("  --notifier          show the notifications the game left pending, each at its time, then end");
        usage.Append(Indent).Append("(the game starts it itself when it quits; no window opens)");
        return usage.ToString();
    }

    /// <summary>Root folder for data, cache and config, or null for the user's folders.</summary>
    public string? DataDir { get; private set; }

    /// <summary>The folder of the cloud saved game, or null for the default one beside the data folder.</summary>
    public string? CloudDir { get; private set; }

    /// <summary>Frames to run before ending, or 0 to run until the window is closed.</summary>
    public int Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>The values of the program's own options, by option name, in the order given.</summary>
    public List<(string Name, string Value)> Extra { get; } = [];

    /// <summary>Run as the detached notifier instead of the game.</summary>
    public bool Notifier { get; private set; }

    /// <summary>
    /// Reads the arguments, the game's options and the program's own <paramref name="extraOptions"/> (each taking
    /// a value); on failure <paramref name="error"/> says which argument and why.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, IEnumerable<string> extraOptions, out DesktopOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var extra = new HashSet<string>(extraOptions, StringComparer.Ordinal);
        options = new DesktopOptions();
        error = string.Empty;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }

            if (arg == "--notifier")
            {
                if (!seen.Add(arg))
                {
                    error = "option '--notifier' is given more than once";
                    return false;
                }
                options.Notifier = true;
                continue;
            }
            if (name is not ("--data-dir" or "--cloud-dir" or "--frames" or "--screenshot" or "--scene") && !extra.Contains(name))
            {
                error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"option '{name}' is given more than once";
                return false;
            }
            if (value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"option '{name}' needs a value";
                    return false;
                }
                value = args[++i];
            }
            if (value.Length == 0 || string.IsNullOrWhiteSpace(value))
            {
                error = $"option '{name}' needs a non-empty value";
                return false;
            }

            switch (name)
            {
                case "--data-dir":
                    options.DataDir = value;
                    break;
                case "--cloud-dir":
                    options.CloudDir = value;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'";
                        return false;
                    }
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    if (Directory.Exists(value) || Path.EndsInDirectorySeparator(value))
                    {
                        error = $"--screenshot needs a file name, and '{value}' is a folder";
                        return false;
                    }
                    options.Screenshot = value;
                    break;
                case "--scene":
                    options.Scene = value;
                    break;
                default:
                    options.Extra.Add((name, value));
                    break;
            }
        }
        return true;
    }
}
