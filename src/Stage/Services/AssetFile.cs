namespace Stage;

/// <summary>
/// Reads the files the engine loads as assets (sounds, fonts, images, palettes, atlas indexes). A file
/// that is missing or cannot be read gives null and the logged error "Could not read the WHAT 'PATH': ...",
/// so a missing asset never throws out of the frame.
/// </summary>
internal static class AssetFile
{
    /// <summary>The file's bytes; null with a logged error naming it as <paramref name="what"/> when it cannot be read.</summary>
    public static byte[]? ReadBytes(string path, string what) => Read(path, what, File.ReadAllBytes);

    /// <summary>The file's text; null with a logged error naming it as <paramref name="what"/> when it cannot be read.</summary>
    public static string? ReadText(string path, string what) => Read(path, what, File.ReadAllText);

    static T? Read<T>(string path, string what, Func<string, T> read)
        where T : class
    {
        try
        {
            return read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not read the {what} '{path}': {e.Message}");
            return null;
        }
    }
}
