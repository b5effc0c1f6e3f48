/*
 * Decides how many builds may run at once and tracks the ones that do. StartTracking and
 * FinishTracking add and remove entries, then save and wake UpdateRoutine, which publishes the
 * build count and sleeps until the next finish. An entry past its finish time stays listed, but
 * uncounted, until FinishTracking removes it. Expired cranes leave the list only when builds do
 * not need them, so a running build keeps its crane. After loading, OnDeserialize must fill the
 * lists before OnDeserialized trims the cranes and starts the routines.
 */
using System.Collections;
using System.Globalization;
using DUN;
using Stage;
using VARNE.Core;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// The one crane manager of the game: permanent cranes (initial, bought with gold, bought in the shop),
/// time-limited cranes, and the running builds of every island with their finish game times, so that
/// builds on islands not loaded still occupy cranes and can be sped up.
/// </summary>
public partial class DUNBuilderManager : SingletonComponent<DUNBuilderManager>
{
    public const string BuilderManagerListKey = "builderManagerList";
    public const string CraneCountKey = "craneCount";
    public const string GoldCraneCountKey = "goldCraneCount";
    public const string IapCraneCountKey = "iapCraneCount";
    public const string ExpirableCranesKey = "expirableCranes";

    /// <summary>
    /// Upper limit of one sleep in game time; the routine makes a pass at least this often even
    /// when no build is due.
    /// </summary>
    const double LongestWait = 60;
    /// <summary>
    /// Added to each sleep so that the pass falls just after the finish time, when the build no
    /// longer counts as running.
    /// </summary>
    const double WaitMargin = 0.1;

    /// <summary>How a permanent crane was bought.</summary>
    public enum CranePurchaseType
    {
        Iap = 0,
        Gold = 1,
    }

    public Serializing? serializing;
    public int initialCraneCount = 5;

    readonly List<BuildInfo> _buildings = [];
    IEnumerator? _updateRoutine;
    /// <summary>
    /// The wait that UpdateRoutine is sleeping on; null when there is none to cut short.
    /// </summary>
    IEnumerator? _waitRoutine;
    /// <summary>
    /// The total of permanent cranes, initial ones included. The gold and shop counters below only
    /// break down the purchases and must not be added to it.
    /// </summary>
    int _craneCount;
    int _goldCraneCount;
    int _iapCraneCount;
    /// <summary>
    /// The running count seen by the last update pass; the drop since then tells how many builds
    /// ended.
    /// </summary>
    int _previousBuildCount;
    ExpirableCranes _expirableCranes = [];

    /// <summary>Permanent cranes plus every listed time-limited crane (expired ones still listed count).</summary>
    public int MaxBuildCount => _craneCount + _expirableCranes.Count;

    /// <summary>Builds that are neither sped up nor past their finish time.</summary>
    public int CurrentBuildCount
    {
        get
        {
            double now = Now;
            // The exact opposite of BuildInfo.IsFinished, so this count and the length of
            // BuildList agree for the same moment.
            return _buildings.Count(b => !b.speedupped && b.finishTime > now);
        }
    }

    public int GoldCraneCount => _goldCraneCount;

    public int IapCraneCount => _iapCraneCount;

    internal int CraneCount => _craneCount;

    internal IReadOnlyList<ExpirableCrane> ExpirableCraneList => _expirableCranes;

    internal IReadOnlyList<BuildInfo> AllEntries => _buildings;

    /// <summary>The builds not finished, in the order they were started.</summary>
    public List<BuildInfo> BuildList
    {
        get
        {
            double now = Now;
            return _buildings.Where(b => !b.IsFinished(now)).ToList();
        }
    }

    static double Now => Timing.Instance?.GameTime ?? 0;

    public void StartTracking(Building building, double finishTime)
    {
        ArgumentNullException.ThrowIfNull(building);
        _buildings.Add(new BuildInfo
        {
            template = FindTemplate(building.SceneObject.Name),
            serializationKey = building.StorageKey,
            finishTime = finishTime,
            speedupped = false,
            state = building.state,
            level = building is UpgradableBuilding upgradable ? upgradable.currentLevel : 0,
        });
        Serialize();
        ForceUpdate();
    }

    public void FinishTracking(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        string key = building.StorageKey;
        // Only the first entry with the key is removed. An unknown key changes nothing, and
        // neither saves nor wakes the routine.
        int index = _buildings.FindIndex(b => b.serializationKey == key);
        if (index < 0)
            return;
        _buildings.RemoveAt(index);
        Serialize();
        ForceUpdate();
    }

    public bool IsSpeedupped(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        string key = building.StorageKey;
        // An untracked building gives false, just like one that is tracked but not sped up.
        return _buildings.FirstOrDefault(b => b.serializationKey == key)?.speedupped ?? false;
    }

    /// <summary>Adds a permanent crane, saves the record to disk at once and announces the new count.</summary>
    public void AddCrane(CranePurchaseType purchaseType)
    {
        int old = _craneCount;
        _craneCount++;
        // Any type other than Gold counts as a shop purchase. From 5 cranes, a Gold purchase gives
        // a total of 6, raises the gold counter by one and announces 5 to 6.
        if (purchaseType == CranePurchaseType.Gold)
            _goldCraneCount++;
        else
            _iapCraneCount++;
        Serialize();
        SimulationStorage.SaveLifecycle(serializing?.StorageLifecycle ?? StorageLifecycle.Game);
        DUNGameState.InstanceIfAvailable?.AnnounceValueChanged(CraneCountKey, old, _craneCount);
    }

    public void AddExpirableCrane(DateTime utcEndDate)
    {
        var crane = new ExpirableCrane(utcEndDate);
        _expirableCranes.Add(crane);
        // Subscribed before the wait starts, so the expiry cannot be missed. A crane whose end
        // date has already passed starts no wait and raises no event; it stays listed until
        // RemoveExpiredCranes reaches it.
        crane.CraneExpired += OnCraneExpired;
        crane.StartExpirationProcess();
        Serialize();
    }

    /// <summary>Finishes every running build: loaded buildings at once, those on other islands when they load.</summary>
    public void SpeedupAll()
    {
        var loaded = new Dictionary<string, Building>(StringComparer.Ordinal);
        foreach (Building building in SceneObject.FindObjectsOfType<Building>())
        {
            string key = building.StorageKey;
            // Buildings without a key cannot be matched to an entry; for a repeated key the first
            // building found is kept.
            if (!string.IsNullOrEmpty(key))
                loaded.TryAdd(key, building);
        }

        double now = Now;
        // Finishing a building can remove entries from this list, so the loop runs backwards and
        // checks the index again. If the list shrinks from 3 to 1 while i is 2, index 1 is skipped
        // and index 0 is still handled.
        for (int i = _buildings.Count - 1; i >= 0; i--)
        {
            if (i >= _buildings.Count)
                continue;
            BuildInfo entry = _buildings[i];
            if (entry.IsFinished(now))
                continue;
            if (entry.serializationKey != null && loaded.TryGetValue(entry.serializationKey, out Building? building))
            {
                if (building.state == DUNEnums.BuildingState.Constructing)
                    building.FinishConstruction();
                else if (building is UpgradableBuilding upgradable && upgradable.IsUpgrading)
                    upgradable.FinishUpgrade();
                else if (building is UpgradableBuilding)
                    Log.Warning(string.Format("Building {0} is not constructing, but it's also not upgrading!", building.SceneObject.Name));
                else
                    Log.Warning(string.Format("Building {0} is not constructing, but it's not an UpgradableBuilding!", building.SceneObject.Name));
            }
            else
            {
                // No loaded building matches, so the entry is only flagged: it stops counting as
                // running at once, and IsSpeedupped reports the flag when its building asks.
                entry.speedupped = true;
            }
        }
        ForceUpdate();
    }

    /// <summary>Ends the update routine's wait so that its next pass runs on the scheduler's next update.</summary>
    public void ForceUpdate()
    {
        if (_waitRoutine == null)
            return;
        IEnumerator wait = _waitRoutine;
        // Cleared here because a stopped wait does not reach its own clearing line. A second call
        // before the next pass then does nothing.
        _waitRoutine = null;
        Scheduler.InstanceIfAvailable?.StopRoutine(wait);
    }

    // ---- Life ----

    protected override void OnCreated()
    {
        base.OnCreated();
        serializing ??= SceneObject.GetComponent<Serializing>();
        // Starting value for a game without a record; OnDeserialize replaces it.
        _craneCount = initialCraneCount;
        _previousBuildCount = CurrentBuildCount;
    }

    protected override void OnDestroyed()
    {
        if (_updateRoutine != null)
            Scheduler.InstanceIfAvailable?.StopRoutine(_updateRoutine);
        _updateRoutine = null;
        // Done before the base call, because StopExpirationProcess looks this manager up through
        // InstanceIfAvailable and gives up when there is none.
        foreach (ExpirableCrane crane in _expirableCranes)
        {
            crane.CraneExpired -= OnCraneExpired;
            crane.StopExpirationProcess();
        }
        base.OnDestroyed();
    }

    /// <summary>Writes the record: the builds, the crane counts and the time-limited cranes.</summary>
    public void OnSerialize(Dictionary<string, object?> dictionary)
    {
        var list = new Dictionary<string, object?>(_buildings.Count);
        // The keys are list positions, "0", "1" and so on. Loading uses them only in its warning
        // text, so an entry's identity is its serializationKey.
        for (int i = 0; i < _buildings.Count; i++)
            list[i.ToString(CultureInfo.InvariantCulture)] = _buildings[i].ToRecord();
        dictionary[BuilderManagerListKey] = list;
        dictionary[CraneCountKey] = _craneCount;
        dictionary[GoldCraneCountKey] = _goldCraneCount;
        dictionary[IapCraneCountKey] = _iapCraneCount;
        dictionary[ExpirableCranesKey] = _expirableCranes;
    }

    /// <summary>
    /// Reads the record. A build record with a missing or mistyped field is skipped with a warning, so one
    /// damaged entry cannot stop the rest of the game from loading.
    /// </summary>
    public void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        // The stored builds replace the present ones; a record without the list leaves no builds.
        _buildings.Clear();
        if (dictionary.TryGetValue(BuilderManagerListKey, out object? stored))
        {
            if (stored is Dictionary<string, object?> list)
            {
                foreach (KeyValuePair<string, object?> record in list)
                {
                    BuildInfo? entry = BuildInfo.FromRecord(record.Value, out string? problem);
                    if (entry == null)
                    {
                        Log.Warning("Skipping crane record " + record.Key + ": " + problem);
                        continue;
                    }
                    entry.template = FindTemplate(entry.templateName);
                    _buildings.Add(entry);
                }
            }
            else
            {
                Log.Warning("The stored list of running builds is not a map and is ignored.");
            }
        }

        _craneCount = ReadInt(dictionary, CraneCountKey, initialCraneCount);
        _goldCraneCount = ReadInt(dictionary, GoldCraneCountKey, 0);
        _iapCraneCount = ReadInt(dictionary, IapCraneCountKey, 0);

        // The old cranes are detached before the list is replaced, and the new ones attached
        // after, so only listed cranes call this manager.
        foreach (ExpirableCrane crane in _expirableCranes)
            crane.CraneExpired -= OnCraneExpired;
        _expirableCranes = dictionary.TryGetValue(ExpirableCranesKey, out object? cranes) && cranes is ExpirableCranes list2 ? list2 : [];
        // An absent key leaves cranes null, so the warning appears only for a stored value of the
        // wrong type.
        if (cranes != null && cranes is not ExpirableCranes)
            Log.Warning("The stored time-limited cranes are unreadable and are dropped.");
        foreach (ExpirableCrane crane in _expirableCranes)
            crane.CraneExpired += OnCraneExpired;
    }

    public void OnDeserialized()
    {
        // Only idle cranes may go. With 5 permanent cranes, 2 expired ones and 6 running builds,
        // one is free: the newest expired crane is removed and the other stays until a build ends.
        int free = MaxBuildCount - CurrentBuildCount;
        if (free > 0)
            RemoveExpiredCranes(free);
        foreach (ExpirableCrane crane in _expirableCranes)
            crane.StartExpirationProcess();
        Scheduler? scheduler = Scheduler.InstanceIfAvailable;
        // The null check keeps a repeated call from starting a second update routine.
        if (scheduler != null && _updateRoutine == null)
        {
            _updateRoutine = UpdateRoutine();
            scheduler.StartRoutine(_updateRoutine, SceneObject);
        }
    }

    IEnumerator UpdateRoutine()
    {
        while (true)
        {
            int count = CurrentBuildCount;
            int ended = _previousBuildCount - count;
            // Each ended build frees a crane, so at most that many expired ones can go: a drop
            // from 6 to 4 allows two. A risen count gives a negative number and removes none.
            if (ended > 0)
                RemoveExpiredCranes(ended);
            _previousBuildCount = count;

            HUDState? hud = SceneObject.FindObjectOfType<HUDState>();
            hud?.SetCraneBadge(count);
            if (DUNTutorialManager.IsAvailable)
                DUNTutorialManager.Instance?.NotifyBuildCount(this, count);

            double now = Now;
            double wait = LongestWait;
            // Finds the nearest finish within the limit. At time 100 with builds ending at 130 and
            // 400, the wait is 30 and the next pass comes at 130.1; with only the later one it
            // comes at 160.1.
            foreach (BuildInfo entry in _buildings)
            {
                if (!entry.IsFinished(now) && entry.finishTime - now < wait)
                    wait = entry.finishTime - now;
            }
            // Stored before the yield so that ForceUpdate has a wait to stop.
            _waitRoutine = WaitUntil(now + wait + WaitMargin);
            yield return _waitRoutine;
        }
    }

    IEnumerator WaitUntil(double gameTime)
    {
        yield return gameTime;
        // Reached only when the wait runs its full length; it keeps ForceUpdate from stopping a
        // wait that has ended.
        _waitRoutine = null;
    }

    /// <summary>Removes up to <paramref name="count"/> expired cranes, newest first, then saves.</summary>
    void RemoveExpiredCranes(int count)
    {
        int removed = 0;
        // Going backwards keeps RemoveAt from shifting entries not yet visited. Cranes still valid
        // are passed over without using up the count.
        for (int i = _expirableCranes.Count - 1; i >= 0 && removed < count; i--)
        {
            ExpirableCrane crane = _expirableCranes[i];
            if (!crane.HasExpired)
                continue;
            crane.CraneExpired -= OnCraneExpired;
            _expirableCranes.RemoveAt(i);
            removed++;
        }
        Serialize();
    }

    void OnCraneExpired(ExpirableCrane crane)
    {
        // The expired crane is still part of MaxBuildCount here. With 7 cranes and 6 builds it is
        // idle and goes at once; with 7 builds it stays listed and subscribed until UpdateRoutine
        // sees a build end.
        if (CurrentBuildCount < MaxBuildCount)
        {
            _expirableCranes.Remove(crane);
            crane.CraneExpired -= OnCraneExpired;
        }
    }

    void Serialize() => serializing?.Serialize();

    /// <summary>
    /// Prefers the game state's template manager over the general scene object manager; the result
    /// is null when neither exists.
    /// </summary>
    SceneObject? FindTemplate(string? name) =>
        (DUNGameState.InstanceIfAvailable?.templateManager ?? SceneObjectManager.InstanceIfAvailable)?.GetTemplateWithName(name);

    static int ReadInt(Dictionary<string, object?> dictionary, string key, int defaultValue)
    {
        // A missing key gives the default silently, while a present value of another type, such as
        // a long or null, also logs a warning.
        if (!dictionary.TryGetValue(key, out object? value))
            return defaultValue;
        if (value is int number)
            return number;
        Log.Warning("The stored crane value \"" + key + "\" is not a 32-bit integer; " + defaultValue + " is used.");
        return defaultValue;
    }
}
