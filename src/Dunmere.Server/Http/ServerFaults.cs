using Microsoft.AspNetCore.Diagnostics;

namespace DunmereServer;

/// <summary>
/// The one place a failure that no page answered ends: one log line (method, path without its query,
/// the exception's type and message and where it was thrown; never the stack, which would flood the log
/// of a server under attack) and a problem-details reply that tells the client nothing of the inside.
/// A request the client gave up on is not logged, and a body the framework could not read is a 400.
/// </summary>
public sealed class ServerFaults : IExceptionHandler
{
    readonly IProblemDetailsService _problems;
    readonly ILogger<ServerFaults> _log;

    public ServerFaults(IProblemDetailsService problems, ILogger<ServerFaults> log)
    {
        _problems = problems;
        _log = log;
    }

    public async ValueTask<bool> TryHandleAsync(HttpContext httpContext, Exception exception, CancellationToken cancellationToken)
    {
        if (httpContext.RequestAborted.IsCancellationRequested && exception is OperationCanceledException or IOException)
            return true;
        int status;
        string title;
        if (exception is BadHttpRequestException bad)
        {
            status = bad.StatusCode;
            title = "The request cannot be read.";
            _log.LogInformation("{Method} {Path} unreadable: {Message}", httpContext.Request.Method, httpContext.Request.Path.Value, bad.Message);
        }
        else
        {
            status = StatusCodes.Status500InternalServerError;
            title = "The server could not answer this request.";
            _log.LogError("{Method} {Path} failed: {Type}: {Message} (in {Site})", httpContext.Request.Method, httpContext.Request.Path.Value,
                exception.GetType().Name, exception.Message, Site(exception));
        }
        httpContext.Response.StatusCode = status;
        return await _problems.TryWriteAsync(new ProblemDetailsContext
        {
            HttpContext = httpContext,
            ProblemDetails = { Status = status, Title = title },
        });
    }

    /// <summary>The server's own method closest to where the exception was thrown, as "Class.Method".</summary>
    static string Site(Exception exception)
    {
        foreach (System.Diagnostics.StackFrame frame in new System.Diagnostics.StackTrace(exception).GetFrames())
        {
            Type? type = frame.GetMethod()?.DeclaringType;
            if (type == null || type.Namespace != typeof(ServerFaults).Namespace)
                continue;
            // An async method runs in a generated type "<Method>d__N" nested in its class.
            if (type.Name.StartsWith('<') && type.DeclaringType != null)
                return type.DeclaringType.Name + "." + type.Name[1..type.Name.IndexOf('>', StringComparison.Ordinal)];
            return type.Name + "." + frame.GetMethod()!.Name;
        }
        return exception.TargetSite?.Name ?? "?";
    }
}
