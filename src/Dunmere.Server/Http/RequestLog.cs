namespace DunmereServer;

/// <summary>
/// One log line per request: method, path and status. Never the query: the cloud calls carry their
/// access token there, and a log is read by more people than should hold a player's token.
/// </summary>
public static class RequestLog
{
    public static void Use(WebApplication app)
    {
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DunmereServer.Requests");
        app.Use(async (context, next) =>
        {
            await next(context);
            log.LogInformation("{Method} {Path} {Status}", context.Request.Method, context.Request.Path.Value, context.Response.StatusCode);
        });
    }
}
