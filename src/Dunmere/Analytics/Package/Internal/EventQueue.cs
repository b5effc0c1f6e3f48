using System.Collections;
using System.Text;
using Google.Protobuf;
using Routines;
using SaveGame;
using Stage;

namespace FennickAnalyticsPackage.Internal;

/// <summary>
/// The one queue every event goes through. Logging stores the event at the end at once (from any thread);
/// a routine on the main thread later posts the oldest events in one batch and removes them only when the
/// post succeeded, with a back-off from 2 to 300 s after failures. Nothing leaves before the player gave the
/// terms consent: until the answer events wait here, and after a refusal none are kept.
/// </summary>
public sealed class EventQueue : ICanSerialize
{
    const string PendingEventsKey = "PendingEvents";
    const float FirstBackOff = 2f;
    const float LastBackOff = 300f;

    readonly SaveObject _storage;
    readonly UserProperties _userProperties;
    readonly EventQueueHandlerProperties _properties;
    readonly RoutineRunner _runner;
    readonly IAnalyticsTransport _transport;

    // The queue object is also the lock for adding, collecting, removing and serialising.
    readonly Queue<StoredEvent> _pendingEvents;

    float _lastSendTime;
    IEnumerator? _waitRoutine;
    bool _sending;
    float _backOff;
    bool _overflowWarned;
    IAnalyticsRequest? _inFlight;

    // Unknown until the terms-consent answer is known; read from any thread.
    volatile ConsentState _consent = ConsentState.Unknown;

    public EventQueue(SaveObject storage, RoutineRunner runner, UserProperties userProperties, EventQueueHandlerProperties properties, IAnalyticsTransport transport)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _runner = runner ?? throw new ArgumentNullException(nameof(runner));
        _userProperties = userProperties ?? throw new ArgumentNullException(nameof(userProperties));
        _properties = properties ?? throw new ArgumentNullException(nameof(properties));
        _transport = transport ?? throw new ArgumentNullException(nameof(transport));
        _backOff = FirstBackOff;
        _pendingEvents = Load(storage);
        TrySendEvents();
    }

    enum ConsentState
    {
        Unknown,
        Given,
        Refused,
    }

    /// <summary>How many events wait to be sent.</summary>
    public int Count
    {
        get
        {
            lock (_pendingEvents)
                return _pendingEvents.Count;
        }
    }

    /// <summary>True from the start of a post until its result, and any back-off after it, has been handled.</summary>
    public bool IsSending => _sending;

    /// <summary>The wait before the next retry after a failed post, in seconds.</summary>
    public float BackOff => _backOff;

    /// <summary>Whether events may go to the collector: none while unknown (they wait), true sends, false empties the queue and keeps nothing.</summary>
    public bool? TermsConsent => _consent switch
    {
        ConsentState.Given => true,
        ConsentState.Refused => false,
        _ => null,
    };

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParams)
    {
        if (_consent == ConsentState.Refused)
            return;
        var stored = new StoredEvent(eventName, eventParams, _userProperties);
        bool warn = false;
        lock (_pendingEvents)
        {
            _pendingEvents.Enqueue(stored);
            bool dropped = false;
            while (_pendingEvents.Count > _properties.MaxPendingEvents)
            {
                _pendingEvents.Dequeue();
                dropped = true;
            }
            if (dropped && !_overflowWarned)
                warn = _overflowWarned = true;
            else if (!dropped && _pendingEvents.Count < _properties.MaxPendingEvents)
                _overflowWarned = false;
        }
        if (warn)
            Utilities.Logger.LogWarning("The event queue is full (" + _properties.MaxPendingEvents + " events); the oldest events are dropped until it can send again.");
        if (MainThread.IsMainThread)
            TrySendEvents();
        else
            _runner.StartRoutine(SendCheckOnMainThread());
    }

    /// <summary>The terms-consent answer: true lets the waiting events go, false drops them and every later one, none holds them.</summary>
    public void SetTermsConsent(bool? hasConsent)
    {
        _consent = hasConsent switch
        {
            true => ConsentState.Given,
            false => ConsentState.Refused,
            null => ConsentState.Unknown,
        };
        if (hasConsent == false)
        {
            lock (_pendingEvents)
                _pendingEvents.Clear();
            StopWaitRoutine();
            // A batch under way must not arrive after the refusal.
            _inFlight?.Dispose();
        }
        TrySendEvents();
    }

    /// <summary>The send check: at once when the queue is long, else after the send interval.</summary>
    public void TrySendEvents()
    {
        if (_consent != ConsentState.Given)
            return;
        int count = Count;
        if (count >= _properties.MaxQueueLength.GetValue())
        {
            StopWaitRoutine();
            StartSend();
        }
        else if (count > 0 && _waitRoutine == null)
        {
            _waitRoutine = WaitRoutine();
            _runner.StartRoutine(_waitRoutine);
        }
    }

    public SaveObject Serialize()
    {
        lock (_pendingEvents)
            _storage.Set(PendingEventsKey, _pendingEvents);
        return _storage;
    }

    /// <summary>The pending events in queue order, oldest first.</summary>
    public IReadOnlyList<StoredEvent> Snapshot()
    {
        lock (_pendingEvents)
            return [.. _pendingEvents];
    }

    IEnumerator SendCheckOnMainThread()
    {
        TrySendEvents();
        yield break;
    }

    void StopWaitRoutine()
    {
        if (_waitRoutine != null)
            _runner.StopRoutine(_waitRoutine);
        _waitRoutine = null;
    }

    IEnumerator WaitRoutine()
    {
        float wait = _properties.SendIntervalSeconds.GetValue() - (Time.RealtimeSinceStartup - _lastSendTime);
        if (wait > 0f)
            yield return new WaitForSecondsRealtime(wait);
        _waitRoutine = null;
        StartSend();
    }

    void StartSend()
    {
        if (_sending || _consent != ConsentState.Given)
            return;
        List<StoredEvent> batch = CollectBatch();
        if (batch.Count > 0)
            _runner.StartRoutine(SendRoutine(batch));
    }

    /// <summary>Up to the chunk size plus one events from the head, as the collector has always received them.</summary>
    List<StoredEvent> CollectBatch()
    {
        int chunkSize = _properties.ChunkSize.GetValue();
        var batch = new List<StoredEvent>();
        lock (_pendingEvents)
        {
            foreach (StoredEvent pending in _pendingEvents)
            {
                batch.Add(pending);
                if (batch.Count > chunkSize)
                    break;
            }
        }
        return batch;
    }

    IEnumerator SendRoutine(List<StoredEvent> batch)
    {
        _sending = true;
        _lastSendTime = Time.RealtimeSinceStartup;
        byte[] body = Encode(_properties.TablePrefix, batch);
        IAnalyticsRequest request = _transport.Post(EndPoint.AnalyticsEndPoint, body, _properties.SendTimeoutSeconds);
        _inFlight = request;
        try
        {
            while (!request.IsDone)
                yield return null;
            _inFlight = null;
            // Refused while the batch was under way: the queue is already empty and nothing is retried.
            bool refused = _consent != ConsentState.Given;
            if (!refused && request.Succeeded)
            {
                DequeueSentElements(batch);
                _backOff = FirstBackOff;
            }
            else if (!refused)
            {
                Utilities.Logger.LogWarning(string.Format("POST request failed with status code {0}.", request.StatusCode));
                yield return new WaitForSeconds(_backOff);
                _backOff = Math.Min(_backOff * 2f, LastBackOff);
            }
        }
        finally
        {
            _inFlight = null;
            request.Dispose();
            _sending = false;
        }
        TrySendEvents();
    }

    /// <summary>
    /// Removes the sent events from the head. They are matched by identity, not counted: the oldest events
    /// may have gone meanwhile (the queue's cap, a refusal), and a count would then take events never sent.
    /// </summary>
    void DequeueSentElements(List<StoredEvent> batch)
    {
        var sent = new HashSet<StoredEvent>(batch, ReferenceEqualityComparer.Instance);
        lock (_pendingEvents)
        {
            while (_pendingEvents.Count > 0 && sent.Contains(_pendingEvents.Peek()))
                _pendingEvents.Dequeue();
        }
    }

    internal static byte[] Encode(string tablePrefix, IReadOnlyList<StoredEvent> batch)
    {
        var container = new VMAnalyticsContainer { TablePrefix = tablePrefix };
        foreach (StoredEvent stored in batch)
            container.VmAnalyticsEvents.Add(stored.ToAnalyticsEvent());
        return container.ToByteArray();
    }

    /// <summary>The saved queue; an entry that is not an event is logged and left out rather than losing the rest.</summary>
    static Queue<StoredEvent> Load(SaveObject storage)
    {
        var queue = new Queue<StoredEvent>();
        if (!storage.Data.TryGetValue(PendingEventsKey, out object? stored) || stored == null)
            return queue;
        if (stored is not List<object?> list)
        {
            Log.Error("[FennickAnalytics] The saved event queue is no list; it is dropped.");
            return queue;
        }
        var skipped = new StringBuilder();
        foreach (object? entry in list)
        {
            if (entry is Dictionary<string, object?> map)
                queue.Enqueue(new StoredEvent(new SaveObject(map)));
            else
                skipped.Append('\t').Append(entry?.GetType().Name ?? "null").Append('\n');
        }
        if (skipped.Length > 0)
            Log.Error("[FennickAnalytics] Pending events contains null:\n" + skipped.ToString().TrimEnd('\n'));
        return queue;
    }
}
