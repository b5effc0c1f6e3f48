namespace DebugTools;

/// <summary>A soft assertion: a failed condition is logged as an error (and so reported), never thrown.</summary>
public static class AssertHelper
{
    public static void Assert(bool condition, string message)
    {
        if (!condition)
            Stage.Log.Error(message);
    }

    /// <summary>The error type for a failed assertion; kept for callers that want to raise one.</summary>
    public class AssertFailedException : Exception
    {
        public AssertFailedException()
        {
        }

        public AssertFailedException(string message)
            : base(message)
        {
        }

        public AssertFailedException(string message, Exception innerException)
            : base(message, innerException)
        {
        }
    }
}
