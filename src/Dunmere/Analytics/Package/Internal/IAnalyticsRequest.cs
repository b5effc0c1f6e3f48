namespace FennickAnalyticsPackage.Internal;

/// <summary>One request under way; its outcome is read once it is done, on the main thread.</summary>
public interface IAnalyticsRequest : IDisposable
{
    bool IsDone { get; }

    /// <summary>A 2xx reply arrived.</summary>
    bool Succeeded { get; }

    /// <summary>The reply's status, 0 when none arrived.</summary>
    long StatusCode { get; }

    string Text { get; }
}
