/*
 * Represents a crane with an end date, its wait for that date and its stored form.
 * StartExpirationProcess runs the wait on the DUNBuilderManager, and CraneExpired is raised when
 * it ends. The crane does not remove itself: the manager that listens decides when it leaves the
 * list.
 */
using System.Collections;
using Stage;
using VARNE.Storage;

/// <summary>An extra crane that counts until a UTC end date.</summary>
public class ExpirableCrane : IStorable
{
    public const string EndDateKey = "EndDate";

    /// <summary>
    /// Held in UTC by both the converting constructor and FromStorage, so it compares directly with
    /// WallClock.UtcNow.
    /// </summary>
    DateTime _endDate;
    RoutineHandle? _expirationRoutine;

    public ExpirableCrane()
    {
    }

    public ExpirableCrane(DateTime endDate)
    {
        _endDate = endDate.ToUniversalTime();
    }

    /// <summary>Raised with the crane when its end date has passed.</summary>
    public event Action<ExpirableCrane>? CraneExpired;

    public DateTime EndDate => _endDate;

    public bool HasExpired => _endDate <= WallClock.UtcNow;

    internal bool IsWaiting => _expirationRoutine != null;

    public void StartExpirationProcess()
    {
        // An already expired crane returns without raising CraneExpired, so the caller must check
        // HasExpired itself.
        if (HasExpired || _expirationRoutine != null)
            return;
        DUNBuilderManager? manager = DUNBuilderManager.InstanceIfAvailable;
        if (manager == null)
            return;
        _expirationRoutine = manager.StartRoutine(ExpireRoutine());
    }

    public void StopExpirationProcess()
    {
        if (_expirationRoutine == null)
            return;
        DUNBuilderManager? manager = DUNBuilderManager.InstanceIfAvailable;
        if (manager == null)
            return;
        manager.StopRoutine(_expirationRoutine);
        _expirationRoutine = null;
    }

    IEnumerator ExpireRoutine()
    {
        yield return new WaitUntilUTCDateTime(_endDate);
        // Cleared before the event, so handlers see a crane that is no longer waiting.
        _expirationRoutine = null;
        CraneExpired?.Invoke(this);
    }

    public Dictionary<string, object?> ToStorage() => new() { [EndDateKey] = _endDate.Ticks };

    /// <summary>A crane stored without a readable end date has expired at once.</summary>
    public void FromStorage(Dictionary<string, object?>? dictionary)
    {
        long ticks = dictionary != null && dictionary.TryGetValue(EndDateKey, out object? value) && value is long stored
            ? stored
            : WallClock.UtcNow.Ticks;
        // The clamp keeps an out-of-range stored number from making the DateTime constructor
        // throw; a negative one becomes the earliest date, which has expired.
        _endDate = new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }
}
