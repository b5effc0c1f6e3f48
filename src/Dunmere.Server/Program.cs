/*
 * Reads the command line once and then either runs an operator command or serves until shutdown.
 * Switches may stand before or after the verb, since every other word is collected apart and only
 * the first of those picks the path. Main returns 2 for bad arguments and 1 for a database schema
 * that is too new; Serve returns 1 when it cannot listen and 0 after a normal stop, while an
 * operator command supplies its own code.
 */
namespace DunmereServer;

/// <summary>Runs the server, or one operator command against its database when a verb is given.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rest = new List<string>();
        int port = ServerOptions.DefaultPort;
        string database = ServerOptions.DefaultDatabasePath;
        IReadOnlyList<string> hosts = new ServerOptions().AllowedHosts;
        bool testModes = false;
        for (int i = 0; i < args.Length; i++)
        {
            // The pattern binds tighter than "&&", so the length test covers all three names. The
            // branches below rely on it when they step to the value with ++i.
            if (args[i] is "--port" or "--db" or "--hosts" && i + 1 >= args.Length)
            {
                Console.Error.WriteLine(args[i] + " needs a value.");
                return 2;
            }
            if (args[i] == "--port")
            {
                if (!int.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out port) || port is < 0 or > 65535)
                {
                    Console.Error.WriteLine("--port needs a number from 1 to 65535 (0: any free port).");
                    return 2;
                }
            }
            else if (args[i] == "--db")
            {
                database = args[++i];
            }
            else if (args[i] == "--hosts")
            {
                hosts = args[++i].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                if (hosts.Count == 0)
                {
                    Console.Error.WriteLine("--hosts needs host names separated by commas.");
                    return 2;
                }
            }
            else if (args[i] == "--test-modes")
            {
                testModes = true;
            }
            else
            {
                rest.Add(args[i]);
            }
        }

        var options = new ServerOptions { Port = port, DatabasePath = database, AllowedHosts = hosts, TestModes = testModes };
        try
        {
            // With no words left, or "serve" as the first, the server runs; the database is opened
            // here only for a verb.
            if (rest.Count > 0 && rest[0] != "serve")
                return OperatorCommands.Run(rest, new GameDatabase(database), options.Clock, Console.Out, Console.Error);
            return Serve(options);
        }
        catch (SchemaTooNewException e)
        {
            Console.Error.WriteLine(Path.GetFullPath(database) + ": " + e.Message);
            return 1;
        }
    }

    static int Serve(ServerOptions options)
    {
        int port = options.Port;
        string database = options.DatabasePath;
        WebApplication app = GameServer.Build(options);
        try
        {
            // Starting apart from waiting lets a port already in use surface here as an
            // IOException and become a message with exit code 1.
            app.Start();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"The server cannot listen on 127.0.0.1:{port} ({e.Message}); is it running already? Another port: --port N.");
            return 1;
        }
        // Printed only after the start, because with port 0 the system picks the real port when
        // listening begins.
        Console.WriteLine($"Dunmere server on {GameServer.Address(app)}{ServerOptions.WebPrefix}/, database {Path.GetFullPath(database)}"
            + (options.TestModes ? "; download test modes on" : ""));
        app.WaitForShutdown();
        return 0;
    }
}
