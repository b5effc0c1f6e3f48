using System.Net;

namespace DunmereServer;

/// <summary>Builds the web application: Kestrel on loopback, the game web service's pages under their prefix.</summary>
public static class GameServer
{
    /// <summary>The platform folders that a client may name in its page addresses.</summary>
    public static readonly IReadOnlySet<string> PlatformFolders = new HashSet<string>(StringComparer.Ordinal)
    {
        "rova-loc", "rova-ios-loc", "rova-windows-loc",
    };

    public static WebApplication Build(ServerOptions options, Action<ILoggingBuilder>? logging = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = WireLimits.MaxCrashReportBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A failed start (the port taken) is told by the program in one line, not as the host's stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        logging?.Invoke(builder.Logging);

        var database = new GameDatabase(options.DatabasePath);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton<WebServicePages>();
        builder.Services.AddSingleton<PlayernamePages>();
        builder.Services.AddSingleton<LeaderboardPages>();
        builder.Services.AddSingleton<IslandPages>();
        builder.Services.AddSingleton<MessagePages>();
        builder.Services.AddSingleton<FriendsPages>();
        builder.Services.AddSingleton<AnalyticsPages>();
        builder.Services.AddSingleton<PromotionPages>();
        builder.Services.AddSingleton<DlcContentPages>();
        builder.Services.AddProblemDetails();
        builder.Services.AddExceptionHandler<ServerFaults>();
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealth>("database");
        builder.Services.AddHostFiltering(hosts =>
        {
            hosts.AllowedHosts = [.. options.AllowedHosts];
            hosts.IncludeFailureMessage = false;
        });

        WebApplication app = builder.Build();
        RequestLog.Use(app);
        app.UseExceptionHandler();
        // A page whose name was made to point at this machine (DNS rebinding) names itself in Host: no answer.
        app.UseHostFiltering();
        SameOrigin.Use(app);
        WebServicePages.Map(app);
        AnalyticsPages.Map(app);
        DlcContentPages.Map(app);
        PlayernamePages.Map(app);
        LeaderboardPages.Map(app);
        IslandPages.Map(app);
        PromotionPages.Map(app);
        MessagePages.Map(app);
        FriendsPages.Map(app);
        app.MapHealthChecks(DatabaseHealth.Path);
        return app;
    }

    /// <summary>The address the started application listens on ("http://127.0.0.1:port").</summary>
    public static string Address(WebApplication app) =>
        app.Urls.First().Replace("[::1]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/');
}
