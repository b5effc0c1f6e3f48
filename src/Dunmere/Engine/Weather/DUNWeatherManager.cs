using System.Collections;
using Stage;
using VARNE.Scheduling;

/// <summary>
/// Alternates clear and rainy spells of random length on the game clock, fades the rain in and out and,
/// while the rain is heavy, flashes lightning with thunder. Every routine runs on the game-clock scheduler,
/// owned by this object.
/// </summary>
public class DUNWeatherManager : Component
{
    public WeatherParticles? rainParticles;
    public WeatherOverlay? lightningOverlay;
    public float minPrecipitation = 0.5f;
    public float maxPrecipitation = 1f;
    public float precipitationTransitionSpeed = 0.2f;
    public float lightningTreshold = 0.8f;
    public int minRainTime = 60;
    public int maxRainTime = 300;
    public int minClearTime = 120;
    public int maxClearTime = 650;
    public int minLightningTime = 5;
    public int maxLightningTime = 30;

    /// <summary>Where the spells and flashes draw from; the shared source unless a scene or test sets one.</summary>
    public RandomSource? random;

    float _currentPrecipitation;
    IEnumerator? _startRoutine;
    IEnumerator? _weatherRoutine;
    IEnumerator? _lightningRoutine;
    IEnumerator? _waitForLightning;
    IEnumerator? _transitionRoutine;
    int _transitionGeneration;

    RandomSource Random => random ?? RandomSource.Shared;

    /// <summary>0 (clear) to 1 (heaviest rain); setting it drives the rain layers and starts or calms the lightning.</summary>
    public float PrecipitationPercentage
    {
        get => _currentPrecipitation;
        set
        {
            _currentPrecipitation = Math.Clamp(value, 0f, 1f);
            if (rainParticles != null)
                rainParticles.PrecipitationPercentage = _currentPrecipitation;
            if (IsLightning)
            {
                if (_lightningRoutine == null)
                {
                    _lightningRoutine = LightningRoutine();
                    StartOnScheduler(_lightningRoutine);
                }
            }
            else if (_waitForLightning != null)
            {
                StopOnScheduler(ref _waitForLightning);
            }
        }
    }

    public bool IsRaining => _currentPrecipitation > 0f;

    public bool IsLightning => _currentPrecipitation > lightningTreshold;

    /// <summary>True while a routine of that kind is running (for the scene's checks and tests).</summary>
    public bool IsTransitioning => _transitionRoutine != null;

    public bool IsWeatherRunning => _weatherRoutine != null;

    public bool IsLightningRunning => _lightningRoutine != null;

    protected override void OnStarted()
    {
        PrecipitationPercentage = 0f;
        if (lightningOverlay != null)
            lightningOverlay.Brightness = 0f;
        _startRoutine = WeatherStartRoutine();
        StartOnScheduler(_startRoutine);
    }

    protected override void OnDestroyed()
    {
        if (!Scheduler.IsAvailable)
            return;
        StopOnScheduler(ref _transitionRoutine);
        StopOnScheduler(ref _startRoutine);
        StopOnScheduler(ref _weatherRoutine);
        StopOnScheduler(ref _waitForLightning);
        StopOnScheduler(ref _lightningRoutine);
    }

    /// <summary>Stops a running transition and starts one towards <paramref name="target"/>.</summary>
    public virtual void TweenPrecipitationPercentage(float target)
    {
        StopPrecipitationTransition();
        _transitionRoutine = PrecipitationTransitionRoutine(target, precipitationTransitionSpeed);
        StartOnScheduler(_transitionRoutine);
    }

    public virtual void StopPrecipitationTransition() => StopOnScheduler(ref _transitionRoutine);

    /// <summary>Moves the precipitation towards the target by speed × frame time each frame, ending on the target.</summary>
    public virtual IEnumerator PrecipitationTransitionRoutine(float target, float speed)
    {
        // A stopped transition is never resumed, so only the newest one may clear the running mark.
        int generation = ++_transitionGeneration;
        float start = _currentPrecipitation;
        if (start != target)
        {
            bool rising = target > start;
            yield return null;
            while (true)
            {
                float step = speed * Time.DeltaTime;
                float next = rising ? _currentPrecipitation + step : _currentPrecipitation - step;
                if (rising ? next >= target : next <= target)
                {
                    PrecipitationPercentage = target;
                    break;
                }
                PrecipitationPercentage = next;
                yield return null;
            }
        }
        if (generation == _transitionGeneration)
            _transitionRoutine = null;
    }

    /// <summary>The first spell's strength: rain with the share of the longest rain in the longest rain and clear spells.</summary>
    public float FirstSpellTarget()
    {
        float r = Random.Value;
        float rainShare = maxRainTime / (float)(maxRainTime + maxClearTime);
        return r <= rainShare ? Random.Range(minPrecipitation, maxPrecipitation) : 0f;
    }

    public virtual IEnumerator WeatherStartRoutine()
    {
        while (WorldMapController.IsAvailable && WorldMapController.Instance!.IsWorldMapVisible)
            yield return Timing.time + 0.5;
        yield return Timing.time + 2.0;
        float target = FirstSpellTarget();
        StopPrecipitationTransition();
        _transitionRoutine = PrecipitationTransitionRoutine(target, precipitationTransitionSpeed);
        yield return _transitionRoutine;
        _weatherRoutine = WeatherRoutine();
        StartOnScheduler(_weatherRoutine);
        _startRoutine = null;
    }

    /// <summary>Seconds of game time the present spell lasts.</summary>
    public virtual int WeatherChangeWaitTime() =>
        IsRaining ? Random.Range(minRainTime, maxRainTime) : Random.Range(minClearTime, maxClearTime);

    /// <summary>Seconds of game time to the next flash.</summary>
    public virtual int LightningDelay() => Random.Range(minLightningTime, maxLightningTime);

    public virtual IEnumerator WeatherRoutine()
    {
        while (true)
        {
            yield return Timing.time + WeatherChangeWaitTime();
            StopPrecipitationTransition();
            float target = IsRaining ? 0f : Random.Range(minPrecipitation, maxPrecipitation);
            _transitionRoutine = PrecipitationTransitionRoutine(target, precipitationTransitionSpeed);
            yield return _transitionRoutine;
        }
    }

    public virtual IEnumerator WaitForLightning()
    {
        yield return Timing.time + LightningDelay();
        _waitForLightning = null;
    }

    public virtual IEnumerator LightningRoutine()
    {
        while (true)
        {
            if (!IsLightning)
            {
                if (lightningOverlay != null)
                {
                    while (lightningOverlay.Brightness < 0f)
                    {
                        lightningOverlay.Brightness += 0.01f;
                        yield return null;
                    }
                    lightningOverlay.Brightness = 0f;
                }
                _lightningRoutine = null;
                yield break;
            }
            if (lightningOverlay != null)
            {
                lightningOverlay.Brightness = Random.Value;
                DUNAudioManager.InstanceIfAvailable?.PlayAudioClip(DUNEnums.AudioClipType.Thunder);
                float darkness = DarknessLevel(_currentPrecipitation, lightningTreshold);
                while (lightningOverlay.Brightness > darkness)
                {
                    lightningOverlay.Brightness -= 0.1f;
                    yield return null;
                }
                lightningOverlay.Brightness = darkness;
            }
            _waitForLightning = WaitForLightning();
            yield return _waitForLightning;
        }
    }

    /// <summary>The darkness after a flash: −0.5 just above the threshold, −1 at full rain.</summary>
    public static float DarknessLevel(float precipitation, float threshold) =>
        Math.Min((threshold - precipitation) / (1f - threshold), -0.5f);

    void StartOnScheduler(IEnumerator routine)
    {
        Scheduler? scheduler = Scheduler.Instance;
        if (scheduler == null)
            return;
        scheduler.StartRoutine(routine, SceneObject);
    }

    static void StopOnScheduler(ref IEnumerator? routine)
    {
        IEnumerator? running = routine;
        routine = null;
        if (running == null)
            return;
        Scheduler? scheduler = Scheduler.InstanceIfAvailable;
        if (scheduler != null)
            scheduler.StopRoutine(running);
    }
}
