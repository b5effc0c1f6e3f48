using DUN;

namespace DunmereShowcasesDesktop;

/// <summary>
/// Where a run keeps its game: in the folder the data option names; in the player's own folders for the
/// game's scenes; and for a showcase or test scene, in a folder of its own under the temporary folder,
/// emptied when the showcase starts. A showcase thus never leaves its cash, language or sale for the
/// player's next game, and each run of it starts from a new game as its steps expect.
/// </summary>
static class ShowcaseFolders
{
    /// <summary>The folder holding the showcases' folders, one per scene.</summary>
    public static string Root => Path.Combine(Path.GetTempPath(), "dunmere-showcases");

    /// <summary>
    /// Where a showcase run without a data folder keeps the record of what its start compiles: beside the
    /// showcases' folders, not in its own, so that emptying that for a new game does not cost the next
    /// start its head start (no scene is named so; the record is a cache, safe to delete).
    /// </summary>
    public static string CompileAheadFolder => Path.Combine(Root, ".start-up");

    /// <summary>The data folder for a run of <paramref name="scene"/>: the option's, null (the user's folders) for a scene of the game, or the showcase's own.</summary>
    public static string? DataFolderFor(string scene, string? dataDirOption)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (dataDirOption != null || IsGameScene(scene))
            return dataDirOption;
        char[] invalid = Path.GetInvalidFileNameChars();
        string name = new([.. scene.Select(c => Array.IndexOf(invalid, c) >= 0 ? '_' : c)]);
        return Path.Combine(Root, name is "." or ".." ? "_" : name);
    }

    /// <summary>Whether the scene is one the game itself loads (the splash, the game, an island), not a showcase.</summary>
    public static bool IsGameScene(string scene) => GameScenes.Definitions().Any(d => d.Name == scene);

    /// <summary>Empties a showcase's folder (made when missing) for a new game; null when done, otherwise why it cannot be used.</summary>
    public static string? StartFresh(string folder)
    {
        string full = Path.GetFullPath(folder);
        // Only ever a folder of our own under the temporary folder is emptied.
        if (!full.StartsWith(Path.GetFullPath(Root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return $"'{folder}' is not a showcase folder";
        try
        {
            if (Directory.Exists(full))
                Directory.Delete(full, recursive: true);
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the showcase folder '{full}' cannot be emptied: {e.Message}";
        }
    }
}
