using System.Security.Cryptography;
using Stage;

namespace Pell.DLC;

/// <summary>One downloadable file: where it comes from, what it must be, and where it lives on the device.</summary>
public sealed class DLCFile
{
    public const string NameKey = "Name";
    public const string URLKey = "URL";
    public const string ChecksumKey = "Checksum";
    public const string BytesKey = "Bytes";

    /// <summary>
    /// The file's SHA-256 in hex, which newer descriptions carry beside the checksum: the checksum guards
    /// only against accident, and a reader that knows no such property passes it by.
    /// </summary>
    public const string Sha256Key = "SHA256";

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

    /// <summary>The SHA-256 the description gives in lower-case hex, or null when it gives none.</summary>
    public string? Sha256 => _properties.TryGetValue(Sha256Key, out string? hex) && hex.Length > 0 ? hex.ToLowerInvariant() : null;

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
            else if (Sha256 is { } expected && !string.Equals(HashOfFile(path), expected, StringComparison.Ordinal))
                failure = Sha256Key;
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

    /// <summary>Null when the bytes are this file; otherwise why not ("Length", "Checksum", "SHA256").</summary>
    public string? CheckBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != Bytes)
            return "Length";
        if (DLCChecksum.Of(bytes) != Checksum)
            return "Checksum";
        if (Sha256 is { } expected && !string.Equals(Convert.ToHexStringLower(SHA256.HashData(bytes)), expected, StringComparison.Ordinal))
            return Sha256Key;
        return null;
    }

    /// <summary>
    /// The stored file's bytes, checked again as they are read for use: the check when the manager started
    /// is long past, and a file can be damaged on the disk since. A file that is not what the description
    /// says is deleted, so it counts as missing and the game offers to download it again; null then, and
    /// when the file is missing or cannot be read.
    /// </summary>
    public byte[]? ReadChecked()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(AbsolutePath);
            if (!info.Exists)
                return null;
            // The length is compared before anything is read, so a file grown huge is not read in.
            bytes = info.Length == Bytes ? File.ReadAllBytes(AbsolutePath) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read DLC file {Name}: {e.Message}");
            return null;
        }
        if (CheckBytes(bytes) is not { } failure)
            return bytes;
        Log.Error($"The downloaded file {Name} is damaged ({failure}); it is deleted and offered for download again");
        try
        {
            Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot delete the damaged DLC file {Name}: {e.Message}");
        }
        return null;
    }

    static string HashOfFile(string path)
    {
        using FileStream stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    public void Delete()
    {
        if (File.Exists(AbsolutePath))
            File.Delete(AbsolutePath);
    }

    /// <summary>A new download of this file; the request is sent at once.</summary>
    public DLCDownloadTask Download() => new(this);

    public override string ToString() => $"{Identifier} ({Name}, {Bytes} bytes)";
}
