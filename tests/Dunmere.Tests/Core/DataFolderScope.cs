using Stage;

namespace DunmereTests.Core;

/// <summary>Points the engine's data folders (and with them the preferences) at a fresh temporary root while it lives.</summary>
public sealed class DataFolderScope : IDisposable
{
    readonly TempFolder _folder = new();
    readonly string _nameWas = DataFolders.ApplicationName;
    readonly string? _rootWas = DataFolders.RootOverride;

    public DataFolderScope() => DataFolders.Configure("Dunmere.Tests", _folder.Path);

    public string Root => _folder.Path;

    public void Dispose()
    {
        DataFolders.Configure(_nameWas, _rootWas);
        _folder.Dispose();
    }
}
