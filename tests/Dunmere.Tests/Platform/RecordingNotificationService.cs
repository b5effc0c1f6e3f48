/*
 * Stands in for the desktop's notification daemon on a D-Bus connection, so tests can read what
 * was sent to it. Start connects, registers the handler and takes the service name; the bus then
 * passes calls to HandleMethodAsync, which answers by method name. Notify calls are stored under a
 * lock, since they may arrive on another thread than the one reading Shown.
 */
using Device.Notifications;
using Tmds.DBus.Protocol;

namespace DunmereTests.Platform;

/// <summary>A desktop notification service on a bus that keeps every notification it is asked to show.</summary>
public sealed class RecordingNotificationService : IPathMethodHandler, IDisposable
{
    readonly DBusConnection _connection;
    readonly object _lock = new();
    readonly List<(string App, string Icon, string Summary, string Body, Dictionary<string, VariantValue> Hints)> _shown = [];

    RecordingNotificationService(DBusConnection connection) => _connection = connection;

    /// <summary>Starts the service on the bus and waits until it owns the notification service's name.</summary>
    public static RecordingNotificationService Start(string address) => Wait(StartAsync(address));

    /// <summary>Waits for a task on the calling thread, which stays the log's main thread (after an await it would not).</summary>
    public static T Wait<T>(Task<T> task) => task.WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();

    static async Task<RecordingNotificationService> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new RecordingNotificationService(connection);
        // The handler goes in before the name is requested, so a client that finds the name owned
        // also finds its calls answered.
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(FreedesktopNotificationDisplay.ServiceName);
        return service;
    }

    public string Path => FreedesktopNotificationDisplay.ObjectPath;

    /// <summary>
    /// Only the exact object path is served, not paths below it.
    /// </summary>
    public bool HandlesChildPaths => false;

    /// <summary>
    /// Returns a copy taken under the lock, so a test can enumerate it while further notifications
    /// arrive. Read it again to see later ones.
    /// </summary>
    public IReadOnlyList<(string App, string Icon, string Summary, string Body, Dictionary<string, VariantValue> Hints)> Shown
    {
        get
        {
            lock (_lock)
                return [.. _shown];
        }
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        switch (context.Request.MemberAsString)
        {
            case "GetServerInformation":
                ReplyServerInformation(context);
                break;
            case "Notify":
                Record(context);
                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    static void ReplyServerInformation(MethodContext context)
    {
        using MessageWriter writer = context.CreateReplyWriter("ssss");
        writer.WriteString("recording-service");
        writer.WriteString("tests");
        writer.WriteString("1");
        writer.WriteString("1.2");
        context.Reply(writer.CreateMessage());
    }

    void Record(MethodContext context)
    {
        // The body must be read in the order of the Notify arguments. The replaced id and the
        // actions are read only to move the reader on, and the trailing timeout is left unread.
        Reader reader = context.Request.GetBodyReader();
        string app = reader.ReadString();
        reader.ReadUInt32();
        string icon = reader.ReadString();
        string summary = reader.ReadString();
        string body = reader.ReadString();
        reader.ReadArrayOfString();
        Dictionary<string, VariantValue> hints = reader.ReadDictionaryOfStringToVariantValue();
        uint id;
        lock (_lock)
        {
            _shown.Add((app, icon, summary, body, hints));
            // The count after adding serves as the id: the first notification gets 1, the second
            // 2, and 0 is never returned. A call that replaces an earlier notification still adds
            // a new entry.
            id = (uint)_shown.Count;
        }
        using MessageWriter writer = context.CreateReplyWriter("u");
        writer.WriteUInt32(id);
        context.Reply(writer.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();
}
