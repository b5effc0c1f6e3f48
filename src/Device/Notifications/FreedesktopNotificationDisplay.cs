using Stage;
using Tmds.DBus.Protocol;

namespace Device.Notifications;

/// <summary>
/// Shows notifications through the desktop's notification service on the session bus (the freedesktop
/// "Notify" call): the game's name, its icon, the title and the text.
/// </summary>
public sealed class FreedesktopNotificationDisplay : INotificationDisplay
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";

    // Long enough for a service started on demand by the bus, short enough not to hold up a quit.
    static readonly TimeSpan _callTimeout = TimeSpan.FromSeconds(5);

    // The game opens the display on its main thread when the first notification is due: a bus that does
    // not answer may hold a frame up this long, once, before the log takes over.
    static readonly TimeSpan _openTimeout = TimeSpan.FromSeconds(2);

    readonly DBusConnection _connection;
    readonly string _appName;
    readonly string _icon;

    FreedesktopNotificationDisplay(DBusConnection connection, string appName, string icon)
    {
        _connection = connection;
        _appName = appName;
        _icon = icon;
    }

    /// <summary>
    /// Connects to the bus at <paramref name="address"/> (the session bus when null) and checks that a
    /// notification service answers there; null, with the reason, when either is missing.
    /// </summary>
    public static async Task<(FreedesktopNotificationDisplay? Display, string? Problem)> OpenAsync(string appName, string icon, string? address = null)
    {
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
            return (null, "there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(_openTimeout).ConfigureAwait(false);
            string server = await connection.CallMethodAsync(ServerInformationCall(connection),
                static (Message message, object? _) => message.GetBodyReader().ReadString(), null).WaitAsync(_openTimeout).ConfigureAwait(false);
            Log.Info($"Notifications are shown by '{server}' on the session bus.");
            return (new FreedesktopNotificationDisplay(connection, appName, icon), null);
        }
        catch (Exception e) when (IsBusFailure(e))
        {
            connection.Dispose();
            return (null, "no notification service answers on the session bus: " + e.Message);
        }
    }

    public async Task<bool> ShowAsync(PendingNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        try
        {
            uint id = await _connection.CallMethodAsync(NotifyCall(notification),
                static (Message message, object? _) => message.GetBodyReader().ReadUInt32(), null).WaitAsync(_callTimeout).ConfigureAwait(false);
            Log.Info($"Notification {notification.Id} shown by the desktop as {id}: {notification.Text}");
            return true;
        }
        catch (Exception e) when (IsBusFailure(e))
        {
            Log.Error($"The desktop did not show notification {notification.Id}: {e.Message}");
            return false;
        }
    }

    public void Dispose() => _connection.Dispose();

    // The bus library reports a refused call, a lost connection and a missing service each in its own way;
    // none of them is the game's fault, and each only means this notification is not shown.
    static bool IsBusFailure(Exception e) => e is not (OutOfMemoryException or StackOverflowException or OperationCanceledException { CancellationToken.IsCancellationRequested: true });

    static MessageBuffer ServerInformationCall(DBusConnection connection)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: InterfaceName, member: "GetServerInformation");
        return writer.CreateMessage();
    }

    MessageBuffer NotifyCall(PendingNotification notification)
    {
        using MessageWriter writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: InterfaceName, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(_appName);
        writer.WriteUInt32(0);
        writer.WriteString(_icon);
        writer.WriteString(notification.Title);
        writer.WriteString(notification.Text);
        writer.WriteArray(Array.Empty<string>());
        ArrayStart hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("category");
        writer.WriteVariantString("x-game.reminder." + notification.ChannelId);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("x-badge");
        writer.WriteVariantInt32(notification.Badge);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("suppress-sound");
        writer.WriteVariantBool(!notification.Sound);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}
