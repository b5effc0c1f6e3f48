using Stage;
using VARNE.Storage;

/// <summary>Reads a saved game in a process where nothing of the game has run yet, and prints what came back.</summary>
static class ReadChild
{
    public static int Run(string dataFolder)
    {
        Log.WriteToConsole = false;
        Storage.UseDataFolder(dataFolder);
        Dictionary<string, object?> root = Storage.Get(StorageLifecycle.Game)!.Root;
        TextWriter output = Console.Out;
        foreach ((string key, object? value) in root.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            object? map = value is IStorable storable ? storable.ToStorage() : value;
            string tree = StorageTreeText.Format(map).Replace("\n", "\\n", StringComparison.Ordinal);
            output.WriteLine(key + "\t" + (value?.GetType().FullName ?? "null") + "\t" + tree);
        }
        output.Flush();
        return 0;
    }
}
