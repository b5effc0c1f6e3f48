/*
 * Gathers log messages in one list: loggers made by the provider format each message, add the
 * exception's text if there is one, and append the result to the provider's list, whatever the
 * category.
 */
using Microsoft.Extensions.Logging;

namespace DunmereServer.Tests;

/// <summary>Collects every line the server logs, so tests can see what it would write.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            // The lock keeps a logging thread from changing the list during the copy, and callers
            // get a snapshot.
            lock (_lines)
                return [.. _lines];
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    sealed class Logger(CapturedLog owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner._lines)
                owner._lines.Add(formatter(state, exception) + (exception == null ? "" : " " + exception));
        }
    }
}
