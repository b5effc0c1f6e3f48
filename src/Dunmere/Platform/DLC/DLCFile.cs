using Stage;

namespace Pell.DLC;

/// <summary>One downloadable file: where it comes from, what it must be, and where it lives on the device.</summary>
public sealed class DLCFile
{
    public const string NameKey = "Name";
    public const string URLKey = "URL";
    public const string ChecksumKey = "Checksum";
    public const string BytesKey = "Bytes";

    /// <summary>The property the game sorts files by, and its two values.</summary>
    public const string TypeKey = "Type";
    public const string BackgroundType = "Background";
    public const string MusicType = "Music";

    readonly Dictionary<string, string> _properties;

    public DLCFile(string identifier, string name, string url, long checksum, long bytes, IReadOnlyDictionary<string, string> properties)
    {
        Identifier = identifier;
        Name = name;
        URL = url;
        Checksum = checksum;
        Bytes = bytes;
        _properties = new Dictionary<string, string>(properties, StringComparer.Ordinal);
    }

    public string Identifier { get; }

    /// <summary>The file's name inside the DLC folder.</summary>
    public string Name { get; }

    public string URL { get; }

    public long Checksum { get; }

    public long Bytes { get; }

    public IReadOnlyDictionary<string, string> Properties => _properties;

    public string AbsolutePath => DLCManager.AbsolutePath(Name);

    public string URI => "file://" + AbsolutePath;

    public bool Exists => File.Exists(AbsolutePath);

    /// <exception cref="KeyNotFoundException">The file has no such property.</exception>
    public string GetProperty(string name) =>
        _properties.TryGetValue(name, out string? value) ? value : throw new KeyNotFoundException($"DLC file {Identifier} has no property {name}");

    public bool TryGetProperty(string name, out string value)
    {
        bool found = _properties.TryGetValue(name, out string? v);
        value = v ?? string.Empty;
        return found;
    }

    /// <summary>Whether the stored file has the expected length and checksum.</summary>
    public bool Check() => CheckFile(AbsolutePath) == null;

    /// <summary>
    /// Null when the file at the path is this file; otherwise why not ("Exists", "Length", "Checksum"),
    /// logged as a warning. The length is compared before anything is read.
    /// </summary>
    internal string? CheckFile(string path)
    {
        string? failure = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                failure = "Exists";
            else if (info.Length != Bytes)
                failure = "Length";
            else if (DLCChecksum.OfFile(path).Checksum != Checksum)
                failure = "Checksum";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read DLC file {Name}: {e.Message}");
            failure = "Exists";
        }
        if (failure != null)
            Log.Warning(failure);
        return failure;
    }

    public byte[] GetContents() => File.ReadAllBytes(AbsolutePath);

    public void Delete()
    {
        if (File.Exists(AbsolutePath))
            File.Delete(AbsolutePath);
    }

    /// <summary>A new download of this file; the request is sent at once.</summary>
    public DLCDownloadTask Download() => new(this);

    public override string ToString() => $"{Identifier} ({Name}, {Bytes} bytes)";
}
