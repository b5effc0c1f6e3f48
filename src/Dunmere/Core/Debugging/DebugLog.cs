namespace DevCon;

/// <summary>One line of the developer console: a log message with its stack trace and type.</summary>
public sealed record DebugLog(string Description, string StackTrace, Stage.LogType Type);
