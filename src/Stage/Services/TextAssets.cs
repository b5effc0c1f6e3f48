namespace Stage;

/// <summary>
/// Text assets by name: the files of the game's "assets" folder, which the build copies next to the
/// assemblies. A name is a path relative to that folder with '/' between folders, such as
/// "dlc.properties" or "islands/main.csv".
/// </summary>
public static class TextAssets
{
    /// <summary>The folder name next to the assemblies.</summary>
    public const string FolderName = "assets";

    sealed class RunState
    {
        public string _root = Path.Combine(AppContext.BaseDirectory, FolderName);
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref string _root => ref InScope._root;

    /// <summary>The assets folder in use; tests point it at a folder of their own and back.</summary>
    public static string RootPath
    {
        get => _root;
        set => _root = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The default assets folder next to the assemblies.</summary>
    public static string DefaultRootPath => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>
    /// The text of the asset (UTF-8 unless the file starts with another byte-order mark), or null with
    /// a logged error when there is no such asset or it cannot be read.
    /// </summary>
    public static string? Load(string name)
    {
        string? path = Resolve(name);
        if (path == null)
            return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the text asset '{name}': {e.Message}");
            return null;
        }
    }

    /// <summary>True when an asset of that name exists.</summary>
    public static bool Exists(string name) => Locate(name) is { } path && File.Exists(path);

    static string? Resolve(string name)
    {
        string? path = Locate(name);
        if (path == null)
        {
            Log.Error($"'{name}' is not a valid text asset name.");
            return null;
        }
        if (!File.Exists(path))
        {
            Log.Error($"Text asset '{name}' not found in {_root}.");
            return null;
        }
        return path;
    }

    // A name never reaches outside the assets folder: content tables and server replies name assets,
    // and neither may make the game read an arbitrary file.
    static string? Locate(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0') || Path.IsPathRooted(name))
            return null;
        string root = _root;
        string path = Path.GetFullPath(Path.Combine(root, name));
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal) ? path : null;
    }
}
