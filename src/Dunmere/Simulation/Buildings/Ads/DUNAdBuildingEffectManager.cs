using Stage;
using VARNE.Core;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// Owns the running ad-building effects: runs each one frame by frame until its UTC end, keeps them in
/// the save under "Effects", restarts them after loading and announces their start and end.
/// </summary>
public class DUNAdBuildingEffectManager : SingletonComponent<DUNAdBuildingEffectManager>
{
    public const string EffectsKey = "Effects";

    public delegate void EffectStartedEvent(AdBuildingEffect effect);

    public delegate void EffectEndedEvent(AdBuildingEffect effect);

    /// <summary>The running effects, written to the save as one stored object.</summary>
    public class AdBuildingEffects : StorableList<AdBuildingEffect>, IStorable
    {
        /// <summary>Keeps the entries that are effects; anything else in a damaged save is dropped with an error.</summary>
        public new void FromStorage(Dictionary<string, object?>? data)
        {
            Clear();
            if (data == null)
                return;
            foreach (KeyValuePair<string, object?> entry in data)
            {
                if (entry.Value is AdBuildingEffect effect)
                    Add(effect);
                else
                    Log.Error("The stored ad building effect " + entry.Key + " is not a known effect and is dropped.");
            }
        }
    }

    public Serializing? _serializing;
    AdBuildingEffects _adBuildingEffects = [];

    public event EffectStartedEvent? OnEffectStarted;

    public event EffectEndedEvent? OnEffectEnded;

    /// <summary>The running effects, oldest first.</summary>
    public IReadOnlyList<AdBuildingEffect> Effects => _adBuildingEffects;

    protected override void OnCreated()
    {
        base.OnCreated();
        _serializing ??= GetComponent<Serializing>();
    }

    protected override void OnDestroyed()
    {
        foreach (AdBuildingEffect effect in _adBuildingEffects)
            effect.OnEffectEnd -= OnEffectEnd;
        base.OnDestroyed();
    }

    /// <summary>Starts a new effect of kind <typeparamref name="T"/> lasting <paramref name="durationInSeconds"/> from now.</summary>
    public T CreateEffect<T>(float durationInSeconds)
        where T : AdBuildingEffect, new()
    {
        var effect = new T();
        DateTime now = WallClock.UtcNow;
        effect.SetStartAndEndTimes(now, now.AddSeconds(durationInSeconds));
        AddEffectToList(effect, true);
        Save();
        return effect;
    }

    public T? GetEffect<T>()
        where T : AdBuildingEffect
    {
        foreach (AdBuildingEffect effect in _adBuildingEffects)
        {
            if (effect.GetType() == typeof(T))
                return (T)effect;
        }
        return null;
    }

    public bool IsEffectActive<T>()
        where T : AdBuildingEffect => GetEffect<T>() != null;

    /// <summary>Lists and runs an effect; one that has already ended is dropped.</summary>
    public void AddEffectToList(AdBuildingEffect effect, bool actualStart)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (effect.HasEnded)
            return;
        _adBuildingEffects.Add(effect);
        effect.OnEffectEnd += OnEffectEnd;
        StartRoutine(effect.RunEffect());
        if (actualStart)
            FireOnEffectStarted(effect);
    }

    public void OnEffectEnd(AdBuildingEffect effect)
    {
        effect.OnEffectEnd -= OnEffectEnd;
        _adBuildingEffects.Remove(effect);
        Save();
        FireOnEffectEnded(effect);
    }

    public void FireOnEffectStarted(AdBuildingEffect effect) => OnEffectStarted?.Invoke(effect);

    public void FireOnEffectEnded(AdBuildingEffect effect) => OnEffectEnded?.Invoke(effect);

    public void OnSerialize(Dictionary<string, object?> dictionary) => dictionary[EffectsKey] = _adBuildingEffects;

    public void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        if (!dictionary.TryGetValue(EffectsKey, out object? stored) || stored == null)
            return;
        // Read back in the same run the record holds this very list; its effects already run.
        if (ReferenceEquals(stored, _adBuildingEffects))
            return;
        if (stored is not AdBuildingEffects effects)
        {
            Log.Error("The stored ad building effects are unreadable and are dropped.");
            return;
        }
        foreach (AdBuildingEffect effect in effects.ToList())
            AddEffectToList(effect, false);
        Save();
    }

    void Save()
    {
        if (_serializing != null)
            _serializing.Serialize();
    }
}
