using System.Diagnostics;

namespace VARNE.Core.Utilities;

/// <summary>Call-stack helpers for log messages.</summary>
public static class StackTraceUtility
{
    /// <summary>The text of the caller's call stack, without this helper's own frame.</summary>
    public static string ExtractStackTrace() => new StackTrace(1, true).ToString();

    /// <summary>Only meaningful inside the editor; in the game it warns and answers false.</summary>
    public static bool IsCalledFrom(string methodName, int depth, bool logIfFound)
    {
        Stage.Log.Warning("IsCalledFrom is not to be used out of the editor. Please remove it from your code.");
        return false;
    }
}
