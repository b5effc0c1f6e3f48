namespace SaveGame;

/// <summary>The outcome of the last load or save of a <see cref="SaveFile"/>.</summary>
public enum SaveError
{
    None = 0,
    DiskFull = 1,
    CreateDirectoryUnauthorizedException = 2,
    Unknown = 3,
}
