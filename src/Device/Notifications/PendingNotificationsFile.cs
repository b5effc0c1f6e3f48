using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stage;

namespace Device.Notifications;

/// <summary>
/// The notifications scheduled and not yet shown, kept in one file of the data folder so that they outlive
/// the game, with the process id of the detached notifier that shows them after the game has quit. Written
/// whole through a temporary file, so a crash leaves the old list or the new one; a file that cannot be
/// read counts as empty, with an error logged.
/// </summary>
public sealed class PendingNotificationsFile
{
    public const string FileName = "pending-notifications.json";

    /// <summary>More than a game ever schedules in one pass; a longer list is cut, a larger file not read.</summary>
    public const int MaxNotifications = 256;

    const long MaxFileBytes = 1 << 20;

    public PendingNotificationsFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
    }

    /// <summary>The file in the game's data folder.</summary>
    public static PendingNotificationsFile InDataFolder() => new(System.IO.Path.Combine(DataFolders.PersistentDataPath, FileName));

    public string Path { get; }

    /// <summary>The pending notifications, earliest first, and the notifier's process id (0 for none).</summary>
    public (List<PendingNotification> Notifications, int NotifierProcessId) Read()
    {
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists)
                return ([], 0);
            if (info.Length > MaxFileBytes)
            {
                Log.Error($"The pending notifications {Path} are {info.Length} bytes, more than a game writes; they are dropped.");
                return ([], 0);
            }
            return Parse(File.ReadAllText(Path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the pending notifications {Path}: {e.Message}");
            return ([], 0);
        }
    }

    /// <summary>Writes the list (and the notifier's process id); an empty list without a notifier removes the file.</summary>
    public void Write(IEnumerable<PendingNotification> notifications, int notifierProcessId)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        List<PendingNotification> sorted = [.. notifications.OrderBy(n => n.DueUtc).Take(MaxNotifications)];
        try
        {
            if (sorted.Count == 0 && notifierProcessId == 0)
            {
                if (File.Exists(Path))
                    File.Delete(Path);
                return;
            }
            var list = new JsonArray();
            foreach (PendingNotification n in sorted)
            {
                list.Add(new JsonObject
                {
                    ["id"] = n.Id,
                    ["channel"] = n.ChannelId,
                    ["due"] = n.DueUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture),
                    ["title"] = n.Title,
                    ["text"] = n.Text,
                    ["badge"] = n.Badge,
                    ["sound"] = n.Sound,
                });
            }
            var root = new JsonObject { ["notifier"] = notifierProcessId, ["notifications"] = list };
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            string temporary = Path + ".tmp";
            File.WriteAllText(temporary, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temporary, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the pending notifications {Path}: {e.Message}");
        }
    }

    (List<PendingNotification>, int) Parse(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
                throw new FormatException("the file is not a JSON object");
            int notifier = root["notifier"]?.GetValue<int>() ?? 0;
            var result = new List<PendingNotification>();
            if (root["notifications"] is JsonArray list)
            {
                foreach (JsonNode? node in list)
                {
                    if (result.Count == MaxNotifications)
                        break;
                    if (node is not JsonObject n)
                        throw new FormatException("a notification is not an object");
                    DateTime due = DateTime.Parse(Text(n, "due"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                    bool sound = n["sound"]?.GetValue<bool>() ?? true;
                    result.Add(new PendingNotification(Number(n, "id"), Text(n, "channel"), due, Text(n, "title"), Text(n, "text"), Number(n, "badge"), sound));
                }
            }
            result.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
            return (result, notifier);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"The pending notifications {Path} cannot be read ({e.Message}); no notification is pending.");
            return ([], 0);
        }
    }

    static string Text(JsonObject n, string name) => n[name]?.GetValue<string>() ?? throw new FormatException($"'{name}' is missing");

    static int Number(JsonObject n, string name) => n[name]?.GetValue<int>() ?? throw new FormatException($"'{name}' is missing");
}
