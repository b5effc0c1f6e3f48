using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using CollectionScopes;
using DUN;

namespace DunmereTests.Online;

/// <summary>
/// Points every address of this machine's game server, in every scope of the test process, at a loopback
/// port held bound but never listened on: a request there is refused at once, whether or not a developer
/// runs the server on its default port. Tests that talk to a server start their own and name it.
/// </summary>
public static class NoLocalServer
{
    static Socket? _held;

    /// <summary>The address nothing listens on.</summary>
    public static string Address { get; private set; } = string.Empty;

    [ModuleInitializer]
    internal static void Hold()
    {
        _held = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Address = "http://127.0.0.1:" + ((IPEndPoint)_held.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Install();
    }

    /// <summary>The settings of the scope that calls it (each test collection's) name the held port.</summary>
    [ScopeSetUp]
    internal static void Install()
    {
        OnlineSettings.LocalServerStandIn = Address;
        OnlineSettings.Reload();
    }
}
