using Stage;

// Lists, for every language of the game, the keys of the English table that its table has no text for
// (missing, or left empty for a translator). Exit code 0 when every table is complete, 1 when one has a
// gap, 2 for a bad argument.
//
//   dotnet run --project tools/LocalizationGaps [-- FOLDER]
//
// FOLDER is the tables' folder; by default the game's, src/Dunmere/assets/localization.

string folder = args.Length switch
{
    0 => Path.Combine(FindRepository() ?? ".", "src", "Dunmere", "assets", Localization.FolderName),
    1 => args[0],
    _ => "",
};
if (folder.Length == 0 || !Directory.Exists(folder))
{
    Console.Error.WriteLine("usage: LocalizationGaps [FOLDER]   (FOLDER: the folder of the .po tables; default src/Dunmere/assets/localization)");
    return 2;
}
Log.WriteToConsole = false;

Dictionary<string, string> english = Read(Localization.FallbackLanguage);
if (english.Count == 0)
{
    Console.Error.WriteLine($"{Path.Combine(folder, Localization.FallbackLanguage + ".po")}: no English texts, so nothing to compare with.");
    return 1;
}
int gaps = 0;
foreach (Language language in Language.AllLanguages)
{
    if (language.Name == Localization.FallbackLanguage)
        continue;
    Dictionary<string, string> table = Read(language.Name);
    List<string> lacking = english.Keys.Where(k => !table.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
    gaps += lacking.Count;
    Console.WriteLine(lacking.Count == 0 ? $"{language.Name}: complete" : $"{language.Name}: {lacking.Count} missing");
    foreach (string key in lacking)
        Console.WriteLine("  " + key);
}
Console.WriteLine(gaps == 0
    ? $"All {Language.AllLanguages.Count} languages hold all {english.Count} keys."
    : $"{gaps} texts missing across the languages ({english.Count} keys in English).");
return gaps == 0 ? 0 : 1;

Dictionary<string, string> Read(string name)
{
    string path = Path.Combine(folder, name + ".po");
    if (!File.Exists(path))
    {
        Console.WriteLine($"{name}: no table ({path})");
        return new Dictionary<string, string>();
    }
    return LocalizationTable.Parse(File.ReadAllText(path), path);
}

static string? FindRepository()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Dunmere.sln")))
            return dir.FullName;
    }
    return null;
}
