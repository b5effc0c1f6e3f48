using Stage;

namespace Pell.DLC;

/// <summary>The downloadable files of one island, by file id in the order the properties first named them.</summary>
public sealed class DLCGroup
{
    readonly List<DLCFile> _files = [];

    public DLCGroup(string identifier, IEnumerable<DLCFile>? files = null)
    {
        Identifier = identifier;
        foreach (DLCFile file in files ?? [])
            Put(file);
    }

    public string Identifier { get; }

    public IReadOnlyList<DLCFile> AllFiles => _files;

    public bool IsDownloaded => _files.All(f => f.Exists);

    public long RemainingDownloadSize => _files.Where(f => !f.Exists).Sum(f => f.Bytes);

    /// <summary>
    /// The files whose property has that value, as a group with the same id. A file without the property is
    /// left out with a warning: one bad line in the properties must not break the popup or the backgrounds.
    /// </summary>
    public DLCGroup FileSelection(string property, string value)
    {
        var selection = new DLCGroup(Identifier);
        foreach (DLCFile file in _files)
        {
            if (!file.TryGetProperty(property, out string actual))
                Log.Warning($"DLC file {Identifier}.{file.Identifier} has no property {property}; left out");
            else if (actual == value)
                selection.Put(file);
        }
        return selection;
    }

    /// <summary>Deletes every stored file that fails its check, so that it counts as missing again.</summary>
    public void CheckFiles()
    {
        foreach (DLCFile file in _files)
        {
            if (file.Exists && !file.Check())
                file.Delete();
        }
    }

    public DLCFile? GetFileWithName(string name) => _files.FirstOrDefault(f => f.Name == name);

    /// <summary>One group of all the files, a later file replacing an earlier one of the same id; the last group's id.</summary>
    public static DLCGroup Merge(params DLCGroup[] groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        if (groups.Length == 0)
            return new DLCGroup(string.Empty);
        var merged = new DLCGroup(groups[^1].Identifier);
        foreach (DLCGroup group in groups)
        {
            foreach (DLCFile file in group._files)
                merged.Put(file);
        }
        return merged;
    }

    internal void Put(DLCFile file)
    {
        int at = _files.FindIndex(f => f.Identifier == file.Identifier);
        if (at >= 0)
            _files[at] = file;
        else
            _files.Add(file);
    }
}
