using System.Globalization;
using DUN;
using Stage;
using VARNE.Core;

namespace Pell.DLC;

/// <summary>
/// The islands' optional high-resolution content: the files the properties resource lists, grouped by
/// island, stored in the data folder's "dlc" folder and checked by length and checksum. Broken files are
/// deleted when the manager starts, so that they count as missing.
/// </summary>
public sealed partial class DLCManager
{
    public const string DLCFolder = "dlc";

    static readonly DLCGroup _emptyGroup = new(string.Empty);

    readonly List<DLCGroup> _groups = [];

    /// <summary>Reads the properties asset of that name, creates the folder and checks the stored files.</summary>
    public DLCManager(string propertiesResource)
        : this(propertiesResource, TextAssets.Exists(propertiesResource) ? TextAssets.Load(propertiesResource) : null)
    {
    }

    /// <summary>The same from the resource's text (null when there is no such resource).</summary>
    public DLCManager(string propertiesResource, string? text)
    {
        PropertiesResource = propertiesResource;
        ServiceSeams.Record("DLCManager " + propertiesResource);
        try
        {
            if (text != null)
                Build(Parse(text));
            Directory.CreateDirectory(DLCFolderPath);
            foreach (DLCGroup group in _groups)
                group.CheckFiles();
            IsEnabled = true;
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException or IOException or UnauthorizedAccessException or OverflowException)
        {
            Log.Error("Disabling DLC: " + e.Message);
        }
    }

    public string PropertiesResource { get; }

    public bool IsEnabled { get; }

    public IReadOnlyList<DLCGroup> AllGroups => _groups;

    /// <summary>The data folder's "dlc" folder.</summary>
    public static string DLCFolderPath => PathHandler.Combine(DataFolders.PersistentDataPath, DLCFolder);

    public static string AbsolutePath(string name) => PathHandler.Combine(DLCFolderPath, name);

    /// <summary>The group of that id, or an empty group (complete, nothing to download) when there is none.</summary>
    public DLCGroup GetGroup(string identifier) => _groups.FirstOrDefault(g => g.Identifier == identifier) ?? _emptyGroup;

    void Build(List<(string Group, string File, Dictionary<string, string> Values)> entries)
    {
        foreach ((string groupId, string fileId, Dictionary<string, string> values) in entries)
        {
            DLCGroup? group = _groups.FirstOrDefault(g => g.Identifier == groupId);
            if (group == null)
            {
                group = new DLCGroup(groupId);
                _groups.Add(group);
            }
            DLCFile? file = MakeFile(groupId, fileId, values);
            if (file != null)
                group.Put(file);
        }
    }

    static DLCFile? MakeFile(string groupId, string fileId, Dictionary<string, string> values)
    {
        string name = Required(values, DLCFile.NameKey, groupId, fileId);
        string url = Required(values, DLCFile.URLKey, groupId, fileId);
        long checksum = Number(Required(values, DLCFile.ChecksumKey, groupId, fileId), groupId, fileId, DLCFile.ChecksumKey);
        long bytes = Number(Required(values, DLCFile.BytesKey, groupId, fileId), groupId, fileId, DLCFile.BytesKey);

        // The properties name paths on the device and addresses to fetch: neither may reach elsewhere.
        if (!IsSafeName(name))
        {
            Log.Error($"Refusing DLC file {groupId}.{fileId}: the name '{Log.Printable(name)}' would leave the dlc folder");
            return null;
        }
        string? resolved = ResolveUrl(url);
        if (resolved == null)
        {
            Log.Error($"Refusing DLC file {groupId}.{fileId}: '{Log.Printable(url)}' is neither https nor loopback http");
            return null;
        }
        if (bytes < 0)
        {
            Log.Error($"Refusing DLC file {groupId}.{fileId}: a negative size");
            return null;
        }
        if (values.TryGetValue(DLCFile.Sha256Key, out string? sha) && (sha.Length != 64 || !sha.All(char.IsAsciiHexDigit)))
        {
            Log.Error($"Refusing DLC file {groupId}.{fileId}: '{Log.Printable(sha)}' is not a SHA-256 in hex");
            return null;
        }
        return new DLCFile(fileId, name, resolved, checksum, bytes, values);
    }

    static string Required(Dictionary<string, string> values, string key, string groupId, string fileId) =>
        values.TryGetValue(key, out string? value) ? value : throw new KeyNotFoundException($"DLC file {groupId}.{fileId} has no {key}");

    static long Number(string text, string groupId, string fileId, string key) =>
        long.TryParse(text, NumberStyles.Integer | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out long value)
            ? value
            : throw new FormatException($"DLC file {groupId}.{fileId} has a bad {key} '{text}'");

    internal static bool IsSafeName(string name) =>
        name.Length > 0 && name != "." && name != ".." && !name.Contains('/') && !name.Contains('\\')
        && !name.Contains('\0') && !Path.IsPathRooted(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>The address to fetch: a relative one below the content server's setting; only https or loopback http.</summary>
    internal static string? ResolveUrl(string url)
    {
        // On this platform "/name" reads as an absolute file address; here it is a path below the server.
        if (url.StartsWith('/') || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            string root = OnlineSettings.Get(OnlineSettings.DlcServiceKey).TrimEnd('/');
            if (!Uri.TryCreate(root + "/" + url.TrimStart('/'), UriKind.Absolute, out uri))
                return null;
        }
        bool safe = uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
        return safe ? uri.AbsoluteUri : null;
    }
}
