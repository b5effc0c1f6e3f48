using FennickAnalyticsPackage.Internal;
using Stage;

namespace DunmereTests.Analytics;

/// <summary>A scripted collector: records every post with the real time it came at, answers with the status the test sets.</summary>
public sealed class FakeCollector : IAnalyticsTransport
{
    public sealed record Posted(float Time, VMAnalyticsContainer Batch, int ThreadId, int TimeoutSeconds, string Url);

    public List<Posted> Posts { get; } = [];

    public List<string> Gets { get; } = [];

    /// <summary>The status of the next posts; 200 unless the test sets another.</summary>
    public int Status { get; set; } = 200;

    /// <summary>While true, posts stay under way until the test lets them go.</summary>
    public bool Hold { get; set; }

    public int OverridesStatus { get; set; } = 404;

    public string OverridesReply { get; set; } = string.Empty;

    public IEnumerable<int> BatchSizes => Posts.Select(p => p.Batch.VmAnalyticsEvents.Count);

    public IEnumerable<string> EventNames => Posts.SelectMany(p => p.Batch.VmAnalyticsEvents).Select(e => e.EventName);

    public IAnalyticsRequest Post(string url, byte[] body, int timeoutSeconds)
    {
        Posts.Add(new Posted(Time.RealtimeSinceStartup, VMAnalyticsContainer.Parser.ParseFrom(body), Environment.CurrentManagedThreadId, timeoutSeconds, url));
        return new Request(this, Status, string.Empty);
    }

    public IAnalyticsRequest Get(string url, int timeoutSeconds)
    {
        Gets.Add(url);
        return new Request(null, OverridesStatus, OverridesReply);
    }

    sealed class Request(FakeCollector? holder, int status, string text) : IAnalyticsRequest
    {
        public bool IsDone => holder is not { Hold: true };

        public bool Succeeded => status is >= 200 and < 300;

        public long StatusCode => status;

        public string Text => text;

        public void Dispose()
        {
        }
    }
}
