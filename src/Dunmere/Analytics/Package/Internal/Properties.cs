/*
 * Starts from the game's settings and lays the collector's numeric overrides over them. The
 * constructor applies the reply text saved by an earlier run, then starts a routine that fetches a
 * fresh one; both go through TryApplyOverrides, which parses the whole text before it changes any
 * number. A fetched text takes the saved one's place only once it has been applied. Serialize
 * writes the text itself and not the numbers, so the next start parses it anew.
 */
using System.Collections;
using Routines;
using SaveGame;
using Stage;

namespace FennickAnalyticsPackage.Internal;

/// <summary>
/// The queue settings with the collector's overrides: the last good reply is applied at start, and a new
/// one is asked for once per run.
/// </summary>
public sealed class Properties : ICanSerialize
{
    const string LastResponseKey = "LastResponse";
    const int RequestTimeoutSeconds = 30;

    readonly SaveObject _storage;
    string? _lastResponse;

    public Properties(SaveObject storage, RoutineRunner runner, FennickAnalyticsSettings settings, IAnalyticsTransport transport)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(transport);
        EventQueueHandlerProperties = new EventQueueHandlerProperties(settings);
        // Done before the request starts, so the earlier overrides already hold while the new
        // reply is under way, and go on holding if it fails.
        if (storage.TryGet(LastResponseKey, out string? stored) && stored != null)
        {
            _lastResponse = stored;
            TryApplyOverrides(stored);
        }
        runner.StartRoutine(RequestOverrides(transport));
    }

    public EventQueueHandlerProperties EventQueueHandlerProperties { get; }

    /// <summary>True when the reply was read and applied; an unreadable reply is logged and changes nothing.</summary>
    public bool TryApplyOverrides(string text)
    {
        if (!TryParse(text, out PropertyOverridesData? data, out string? error))
        {
            Log.Error(string.Format("Failed to parse overrides with exception: {0}", error));
            return false;
        }
        // A reply of JSON null parses without error but carries no data. It returns false without
        // a log entry, so RequestOverrides keeps the earlier text.
        if (data == null)
            return false;
        EventQueueHandlerProperties.ApplyOverrides(data);
        return true;
    }

    public SaveObject Serialize()
    {
        _storage.Set(LastResponseKey, _lastResponse);
        return _storage;
    }

    IEnumerator RequestOverrides(IAnalyticsTransport transport)
    {
        using IAnalyticsRequest request = transport.Get(EndPoint.PropertiesEndPoint, RequestTimeoutSeconds);
        // Checks once per frame without blocking the main thread; the using above disposes the
        // request when the routine ends.
        while (!request.IsDone)
            yield return null;
        if (request.Succeeded && TryApplyOverrides(request.Text))
            _lastResponse = request.Text;
    }

    /// <summary>Reads the reply; members are matched without regard to case, and a member of the wrong kind fails the whole reply.</summary>
    static bool TryParse(string text, out PropertyOverridesData? data, out string? error)
    {
        data = null;
        if (!Json.JsonText.TryDecode(text, out object? tree, out error))
            return false;
        if (tree == null)
            return true;
        if (tree is not Dictionary<string, object?> members)
        {
            error = "The overrides are no JSON object.";
            return false;
        }
        int? chunk = null;
        int? length = null;
        float? interval = null;
        // Unknown members are passed over. One bad member rejects the good ones too: with
        // chunkSize 50 and maxQueueLength "x", chunk becomes 50, but the error set by Fail leaves
        // data null and neither is applied.
        foreach (KeyValuePair<string, object?> member in members)
        {
            if (member.Key.Equals("chunkSize", StringComparison.OrdinalIgnoreCase))
                chunk = ToInt(member, ref error);
            else if (member.Key.Equals("maxQueueLength", StringComparison.OrdinalIgnoreCase))
                length = ToInt(member, ref error);
            else if (member.Key.Equals("sendIntervalSeconds", StringComparison.OrdinalIgnoreCase))
                interval = member.Value is double number && double.IsFinite(number) ? (float)number : Fail<float>(member, ref error);
        }
        if (error != null)
            return false;
        data = new PropertyOverridesData { ChunkSize = chunk, MaxQueueLength = length, SendIntervalSeconds = interval };
        return true;
    }

    /// <summary>
    /// The range check comes before the cast because a double outside int has no defined int value;
    /// NaN fails both comparisons. Fractions are cut towards zero, so 99.9 gives 99.
    /// </summary>
    static int? ToInt(KeyValuePair<string, object?> member, ref string? error) =>
        member.Value is double number && number >= int.MinValue && number <= int.MaxValue ? (int)number : Fail<int>(member, ref error);

    /// <summary>
    /// Writes the error that makes TryParse fail and returns null, so that it fits as the last
    /// branch of a conditional. A later failure overwrites an earlier one, so the log names the
    /// last bad member.
    /// </summary>
    static T? Fail<T>(KeyValuePair<string, object?> member, ref string? error)
        where T : struct
    {
        error = "The member '" + member.Key + "' holds " + (member.Value?.ToString() ?? "null") + ", not a number it can take.";
        return null;
    }
}
