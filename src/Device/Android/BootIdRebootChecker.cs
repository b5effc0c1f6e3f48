namespace Device.Android;

/// <summary>
/// The desktop reboot checker: the kernel gives every boot a fresh random id, and the id seen at the last
/// check is kept in a small file, so a different id means the machine booted again in between.
/// </summary>
public sealed class BootIdRebootChecker : IRebootChecker
{
    /// <summary>Where Linux publishes the id of the running boot.</summary>
    public const string LinuxBootIdPath = "/proc/sys/kernel/random/boot_id";

    readonly string _bootIdPath;
    readonly string _statePath;

    /// <param name="statePath">The file that keeps the boot id of the last check.</param>
    /// <param name="bootIdPath">The file that holds the running boot's id.</param>
    public BootIdRebootChecker(string statePath, string bootIdPath = LinuxBootIdPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(statePath);
        ArgumentException.ThrowIfNullOrEmpty(bootIdPath);
        _statePath = statePath;
        _bootIdPath = bootIdPath;
    }

    public bool SupportsRebootCheck() => ReadBootId() != null;

    /// <exception cref="IOException">The boot id or the state file cannot be read or written.</exception>
    public bool GetHasRebootedSinceLastCheck()
    {
        string current = ReadBootId() ?? throw new IOException($"No boot id can be read from '{_bootIdPath}'.");
        string? previous = File.Exists(_statePath) ? File.ReadAllText(_statePath).Trim() : null;
        if (previous == current)
            return false;

        string? folder = Path.GetDirectoryName(Path.GetFullPath(_statePath));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // Written aside and moved into place, so a crash mid-write cannot leave half an id behind.
        string temporary = _statePath + "_temp";
        File.WriteAllText(temporary, current);
        File.Move(temporary, _statePath, overwrite: true);
        return true;
    }

    string? ReadBootId()
    {
        try
        {
            if (!File.Exists(_bootIdPath))
                return null;
            string id = File.ReadAllText(_bootIdPath).Trim();
            return id.Length > 0 ? id : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
