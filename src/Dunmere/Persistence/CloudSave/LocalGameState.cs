/// <summary>The local side of a cloud comparison.</summary>
public sealed class LocalGameState
{
    public LocalGameState(Version localGameVersion, string? localSaveStateGuid, string? installGuid, bool isNewInstall)
    {
        ArgumentNullException.ThrowIfNull(localGameVersion);
        LocalGameVersion = localGameVersion;
        LocalSaveStateGuid = localSaveStateGuid;
        InstallGuid = installGuid;
        IsNewInstall = isNewInstall;
    }

    /// <summary>This build's version.</summary>
    public Version LocalGameVersion { get; }

    /// <summary>The state identifier of this installation's last push; none before the first.</summary>
    public string? LocalSaveStateGuid { get; }

    public string? InstallGuid { get; }

    /// <summary>True while the local game has never been saved.</summary>
    public bool IsNewInstall { get; }
}
