/*
 * Collects analytics events by subscribing to a static event when created; it must be disposed, or
 * it stays subscribed and goes on collecting from later tests.
 */
namespace DunmereTests.UI.Speedups;

/// <summary>The analytics events reported while it lives.</summary>
public sealed class AnalyticsRecorder : IDisposable
{
    public AnalyticsRecorder() => DUN.Analytics.EventRecorded += OnEvent;

    public List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events { get; } = [];

    /// <summary>The spending events as (item, value).</summary>
    public IEnumerable<(object Item, object Value)> Spends =>
        Events.Where(e => e.Name == "spend_virtual_currency" && e.Parameters != null).Select(e => (e.Parameters!["item_name"], e.Parameters["value"]));

    /// <summary>
    /// Events without parameters are kept too; Spends leaves them out when it is read.
    /// </summary>
    void OnEvent(string name, IReadOnlyDictionary<string, object>? parameters) => Events.Add((name, parameters));

    public void Dispose() => DUN.Analytics.EventRecorded -= OnEvent;
}
