namespace DunmereServer;

/// <summary>
/// Refuses a request that a browser sent for another site's page: one with an "Origin" that is not this
/// server's own address (a form, a text post or a fetch from anywhere else, or "null" from a sandboxed
/// page). The game sends no Origin, and the pages it opens in a browser are plain navigations.
/// </summary>
public static class SameOrigin
{
    public static void Use(WebApplication app)
    {
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DunmereServer.SameOrigin");
        app.Use(async (context, next) =>
        {
            string? origin = context.Request.Headers.Origin;
            if (string.IsNullOrEmpty(origin) || IsOwn(origin, context.Request))
            {
                await next(context);
                return;
            }
            log.LogWarning("{Method} {Path} refused: sent for another site's page", context.Request.Method, context.Request.Path.Value);
            await TypedResults.Problem(statusCode: StatusCodes.Status403Forbidden, title: "Requests from other sites' pages are refused.").ExecuteAsync(context);
        });
    }

    /// <summary>Whether the origin is the request's own scheme, host and port.</summary>
    public static bool IsOwn(string origin, HttpRequest request)
    {
        if (!Uri.TryCreate(origin, UriKind.Absolute, out Uri? uri) || uri.AbsolutePath is not ("/" or "") || !request.Host.HasValue)
            return false;
        int ownPort = request.Host.Port ?? (request.IsHttps ? 443 : 80);
        return string.Equals(uri.Scheme, request.Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(uri.Host.Trim('[', ']'), request.Host.Host.Trim('[', ']'), StringComparison.OrdinalIgnoreCase)
            && uri.Port == ownPort;
    }
}
