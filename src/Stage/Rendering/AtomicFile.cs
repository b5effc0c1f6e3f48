/*
 * Saves bytes or text so that a write failing midway leaves the previous file whole.
 */
namespace Stage;

/// <summary>Replaces files through a temporary file and a rename.</summary>
internal static class AtomicFile
{
    public static void WriteAllBytes(string path, byte[] data)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // Kept in the target's own directory, so the move is a plain rename.
        string tmp = full + ".tmp";
        File.WriteAllBytes(tmp, data);
        File.Move(tmp, full, overwrite: true);
    }

    /// <summary>
    /// GetBytes adds no byte order mark.
    /// </summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
