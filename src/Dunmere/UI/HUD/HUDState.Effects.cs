/*
 * Animates the HUD buttons of running ad building effects and pulses those buttons when none runs.
 * InitEffects attaches to the effect manager, picks up effects already in progress and then relies
 * on its start and end events; EndEffects detaches. Each animated effect has one routine in
 * _effectCoroutines, which feeds fill values to the view method chosen by GetEffectUpdateAction.
 * The start of an effect stops the heartbeat routine, and the end of the last one starts it again.
 */
using System.Collections;
using Stage;

public partial class HUDState
{
    readonly Dictionary<AdBuildingEffect, RoutineHandle> _effectCoroutines = [];
    RoutineHandle? _effectHeartbeatCoroutine;
    DUNAdBuildingEffectManager? _effects;

    /// <summary>The effects whose button is being animated now.</summary>
    public IReadOnlyCollection<AdBuildingEffect> AnimatedEffects => _effectCoroutines.Keys;

    public bool HeartbeatRunning => _effectHeartbeatCoroutine is { IsRunning: true };

    void InitEffects()
    {
        // Detaching first keeps each handler attached once when Init runs again.
        EndEffects();
        _effects = DUNAdBuildingEffectManager.InstanceIfAvailable;
        if (_effects == null)
            return;
        // Effects that began before the handlers are attached are passed in by hand; one already
        // in the dictionary is skipped by the start handler.
        foreach (AdBuildingEffect? running in new AdBuildingEffect?[]
        {
            _effects.GetEffect<BankAdBuildingEffect>(), _effects.GetEffect<CinemaAdBuildingEffect>(), _effects.GetEffect<ConstructionTrailerAdBuildingEffect>(),
        })
        {
            if (running != null)
                OnAdBuildingEffectStart(running);
        }
        _effects.OnEffectStarted += OnAdBuildingEffectStart;
        _effects.OnEffectEnded += OnAdBuildingEffectEnd;
        if (_effectCoroutines.Count == 0 && _effectHeartbeatCoroutine == null)
            _effectHeartbeatCoroutine = StartOwnRoutine(EffectHeartbeat());
    }

    void EndEffects()
    {
        // Only the handlers are detached here; running routines and their dictionary entries stay.
        if (_effects != null && DUNAdBuildingEffectManager.IsAvailable)
        {
            _effects.OnEffectStarted -= OnAdBuildingEffectStart;
            _effects.OnEffectEnded -= OnAdBuildingEffectEnd;
        }
    }

    /// <summary>The view's fill for an effect's class; none for a class without a HUD button.</summary>
    public Action<float>? GetEffectUpdateAction(AdBuildingEffect effect)
    {
        if (HudView is not { } view || effect == null)
            return null;
        // The exact class is compared, so a subclass of one of these effects gets no action and is
        // not animated.
        Type t = effect.GetType();
        if (t == typeof(BankAdBuildingEffect))
            return view.UpdateCollectEffect;
        if (t == typeof(CinemaAdBuildingEffect))
            return view.UpdateTimeEffect;
        if (t == typeof(ConstructionTrailerAdBuildingEffect))
            return view.UpdateCraneEffect;
        return null;
    }

    public void OnAdBuildingEffectStart(AdBuildingEffect effect)
    {
        if (effect == null || _effectCoroutines.ContainsKey(effect) || GetEffectUpdateAction(effect) is not { } action)
            return;
        RoutineHandle? routine = StartOwnRoutine(UpdateAdBuildingEffectButton(effect.StartDateTime, effect.EndDateTime, action));
        // No routine comes back while the scene object is inactive; the effect then stays
        // unrecorded, so a later start call can try again.
        if (routine != null)
            _effectCoroutines[effect] = routine;
        if (_effectHeartbeatCoroutine != null)
        {
            StopRoutine(_effectHeartbeatCoroutine);
            _effectHeartbeatCoroutine = null;
        }
    }

    public void OnAdBuildingEffectEnd(AdBuildingEffect effect)
    {
        if (effect == null || !_effectCoroutines.TryGetValue(effect, out RoutineHandle? routine))
            return;
        StopRoutine(routine);
        _effectCoroutines.Remove(effect);
        // Stopping the routine early skips its own final fill, so the button is set to full here.
        GetEffectUpdateAction(effect)?.Invoke(1.0f);
        if (_effectCoroutines.Count == 0 && _effectHeartbeatCoroutine == null)
            _effectHeartbeatCoroutine = StartOwnRoutine(EffectHeartbeat());
    }

    /// <summary>The button's fill: a one-second sweep from full to empty, then the share of the effect's time passed.</summary>
    public static IEnumerator UpdateAdBuildingEffectButton(DateTime start, DateTime end, Action<float> action)
    {
        float total = (float)(end - start).TotalSeconds;
        bool sweepDone = false;
        while (WallClock.UtcNow < end)
        {
            float elapsed = (float)(WallClock.UtcNow - start).TotalSeconds;
            if (!sweepDone)
            {
                action(SweepCurve(elapsed));
                // An effect joined late, say 900 seconds in, draws empty for one frame and then
                // goes straight to its share.
                if (elapsed >= 1f)
                    sweepDone = true;
            }
            else
            {
                // This equals elapsed / total: 900 seconds into a 3600-second effect gives 1 / 4 =
                // 0.25.
                action(1f / (total / elapsed));
            }
            yield return null;
        }
        action(1.0f);
    }

    /// <summary>Ease-in-out from 1 at time 0 to 0 at time 1, flat outside.</summary>
    public static float SweepCurve(float t)
    {
        if (t <= 0f)
            return 1f;
        if (t >= 1f)
            return 0f;
        // At t = 0.25 this gives 1 - (0.1875 - 0.03125) = 0.84375; at 0.5 it gives 0.5.
        return 1f - ((3f * t * t) - (2f * t * t * t));
    }

    IEnumerator EffectHeartbeat()
    {
        while (true)
        {
            // The wait comes first, so the first pulse follows a full delay after the start.
            yield return new WaitForRealtimeSeconds(EffectHeartbeatDelay);
            HudView?.StartEffectHeartbeat();
        }
    }

    // The routines run on the HUD state's own object, which stays active while other UI states are current.
    RoutineHandle? StartOwnRoutine(IEnumerator routine) => SceneObject.ActiveInHierarchy ? StartRoutine(routine) : null;
}
