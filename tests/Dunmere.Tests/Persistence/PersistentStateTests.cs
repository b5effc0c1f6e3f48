/*
 * Exercises states whose [Persistent] fields and keyed values live in the storage's root map:
 * seeding on a new game, restoring, change events, destruction, daily snapshots and a singleton.
 * Most tests build a Rig, which pairs a storage folder with a headless run. Adding a state
 * component to it seeds or restores the state, Storage.SaveAll writes the files, and Relaunch
 * opens the same folder in a new run. The storage and the daily clock are shared by the whole
 * process, so a Rig has to be disposed before another test relies on them.
 */
using DunmereTests.Core;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Persistence;

public class PersistentStateTests
{
    /// <summary>
    /// Has two persistent fields and one seeded value, so a test can tell the stored "fields" map
    /// from the "dictionary" map. The initial values 10 and "nobody" are what a field shows when
    /// nothing is stored for it.
    /// </summary>
    public sealed class CityState : AbstractState<CityState>
    {
        [Persistent]
        int population = 10;

        [Persistent]
        string mayor = "nobody";

        /// <summary>
        /// Not marked [Persistent], so it starts at 0 in a new instance; still 0 after a relaunch
        /// proves that the state was restored and not seeded again.
        /// </summary>
        public int NewGameCalls { get; private set; }

        public int Population { get => population; set => population = value; }

        public string Mayor => mayor;

        protected override void OnNewGameState()
        {
            NewGameCalls++;
            SetValue("cash", 100);
        }

        protected override string GetStorageKey() => "CityState";

        protected override StorageLifecycle GetLifecycle() => StorageLifecycle.Game;
    }

    /// <summary>
    /// Has no persistent fields, just the seeded value built = 1, which the snapshot tests then
    /// move away from its start-of-day copy.
    /// </summary>
    public sealed class Stats : DailyAbstractState<Stats>
    {
        protected override void OnNewGameState() => SetValue("built", 1);

        protected override string GetStorageKey() => "Stats";

        protected override StorageLifecycle GetLifecycle() => StorageLifecycle.Game;
    }

    /// <summary>
    /// The storage folder outlives the run inside it: Relaunch replaces the run and keeps the
    /// folder, so the next run finds the files of the last one.
    /// </summary>
    sealed class Rig : IDisposable
    {
        readonly StorageFolder _folder = new();
        HeadlessRun _run = new();

        public StorageFolder Folder => _folder;

        public LogCapture Log => _run.Log;

        public T Add<T>()
            where T : Stage.Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

        public void Step(int frames = 1) => _run.Step(frames);

        /// <summary>Saves, ends the run and starts a new one on the same folder, as a relaunch does.</summary>
        public void Relaunch()
        {
            // The order matters: values still in memory must reach the files before the run ends,
            // and the folder must be opened again before the new run starts, so that its states
            // read what was saved.
            Storage.SaveAll();
            _run.Dispose();
            Storage.UseDataFolder(_folder.Root);
            _run = new HeadlessRun();
        }

        public void Dispose()
        {
            // The daily clock is a process-wide singleton that the daily states create; it must not go
            // on answering new games of later tests.
            if (Daily.IsAvailable)
                Daily.Instance.Detach();
            // The run ends before the folder its storage uses is disposed of.
            _run.Dispose();
            _folder.Dispose();
        }
    }

    [Fact]
    public void A_new_state_seeds_its_values_silently_and_the_first_save_writes_both_maps_and_every_field()
    {
        using var rig = new Rig();
        int events = 0;

        CityState state = rig.Add<CityState>();
        state.AnyValueChangedEvent += () => events++;

        Assert.Equal(1, state.NewGameCalls);
        Assert.Equal(0, events);
        Assert.Equal(100, state.GetValue("cash", 0));
        Storage.SaveAll();
        var root = Storage.LoadDictionary(Path.Combine(rig.Folder.GameFolder, "Data1"))!;
        var stored = Assert.IsType<Dictionary<string, object?>>(root["CityState"]);
        // The order counts too: "fields" is written before "dictionary".
        Assert.Equal(["fields", "dictionary"], stored.Keys);
        Assert.Equal(new Dictionary<string, object?> { ["population"] = 10, ["mayor"] = "nobody" }, stored["fields"]);
        Assert.Equal(new Dictionary<string, object?> { ["cash"] = 100 }, stored["dictionary"]);
    }

    [Fact]
    public void A_stored_state_restores_its_fields_without_seeding_and_a_missing_field_keeps_its_initial_value()
    {
        using var rig = new Rig();
        rig.Add<CityState>().Population = 42;
        rig.Relaunch();
        // Edits the loaded root before the state is created, because the state takes its fields
        // from there at creation. Without "mayor" the field must keep its initial "nobody", while
        // population still comes back as 42.
        var fields = (Dictionary<string, object?>)((Dictionary<string, object?>)Storage.Get(StorageLifecycle.Game)!.Root["CityState"]!)["fields"]!;
        fields.Remove("mayor");

        CityState state = rig.Add<CityState>();

        Assert.Equal(0, state.NewGameCalls);
        Assert.Equal(42, state.Population);
        Assert.Equal("nobody", state.Mayor);
        Assert.Equal(100, state.GetValue("cash", 0));
    }

    [Fact]
    public void A_stored_field_of_the_wrong_kind_is_an_error_at_creation()
    {
        using var rig = new Rig();
        // Population is an int field, so the text "many" cannot be assigned to it.
        Storage.Get(StorageLifecycle.Game)!.Root["CityState"] = new Dictionary<string, object?>
        {
            ["fields"] = new Dictionary<string, object?> { ["population"] = "many" },
        };

        rig.Add<CityState>();

        // The error does not come out of Add as an exception; it ends up in the run's log, so that
        // is where the test looks.
        Assert.Contains(rig.Log.Entries, e => e.Message.Contains("The stored value of CityState.population is a String, not a Int32.", StringComparison.Ordinal));
    }

    [Fact]
    public void Set_value_announces_only_real_changes_and_numbers_of_different_kinds_differ()
    {
        using var rig = new Rig();
        CityState state = rig.Add<CityState>();
        var changes = new List<(string, object?, object?)>();
        state.ValueChangedEvent += (k, o, n) => changes.Add((k, o, n));

        // Four calls give two announcements: null to 5, then 5 to 5L, because a boxed int never
        // equals a boxed long. The repeated 5 changes nothing, and null for an absent key neither
        // announces nor adds the key.
        state.SetValue("gold", 5);
        state.SetValue("gold", 5);
        state.SetValue("gold", 5L);
        state.SetValue("missing", null);

        Assert.Equal([("gold", null, 5), ("gold", 5, 5L)], changes);
        Assert.False(state.Persistent.ContainsKey("missing"));
        // The value is now a long, so asking with an int default gives that default, 0, and no
        // conversion; asking with a long default finds 5.
        Assert.Equal(0, state.GetValue("gold", 0));
        Assert.Equal(5L, state.GetValue("gold", 0L));
    }

    [Fact]
    public void A_destroyed_state_no_longer_writes_its_fields_and_its_values_stay()
    {
        using var rig = new Rig();
        CityState state = rig.Add<CityState>();
        state.Population = 7;
        Storage.SaveAll();
        SceneObject.DestroyImmediate(state);
        // Set on the destroyed state after 7 was saved. If the state still took part in saving,
        // the next save would replace the 7 with 99.
        state.Population = 99;

        Storage.SaveAll();

        var stored = (Dictionary<string, object?>)Storage.Get(StorageLifecycle.Game)!.Root["CityState"]!;
        Assert.Equal(7, ((Dictionary<string, object?>)stored["fields"]!)["population"]);
    }

    [Fact]
    public void A_daily_snapshot_copies_every_value_and_announces_each_once_with_old_equal_to_new()
    {
        using var rig = new Rig();
        Stats stats = rig.Add<Stats>();
        rig.Step();
        Assert.Equal(1, stats.GetStartOfDayValue("built"));
        Assert.Equal(Daily.Instance.CurrentDay, stats.GetValue("Daily_SavedDay", null));
        // Prepares three cases: a value that differs from its first copy (3 against 1), a list
        // that can show whether it is copied, and a Daily_ key with no value behind it, which the
        // snapshot must drop.
        stats.SetValue("built", 3);
        stats.SetValue("list", new List<object?> { 1 });
        stats.Persistent["Daily_stale"] = 1;
        var changes = new List<(string, object?, object?)>();
        stats.ValueChangedEvent += (k, o, n) => changes.Add((k, o, n));

        stats.SaveDailyState();

        // The snapshot's own Daily_ entries are written without an announcement; just the two live
        // values are named.
        Assert.Equal(["built", "list"], changes.Select(c => c.Item1));
        // Compares references, so even the boxed 3 must be handed over as one and the same object
        // for old and new.
        Assert.All(changes, c => Assert.Same(c.Item2, c.Item3));
        Assert.Equal(3, stats.GetStartOfDayValue("built"));
        // The snapshot holds its own list; were it shared, a later change to the live list would
        // alter the start-of-day value as well.
        Assert.NotSame(stats.GetValue("list", null), stats.GetStartOfDayValue("list"));
        Assert.False(stats.Persistent.ContainsKey("Daily_stale"));
        Assert.Equal(Daily.Instance.CurrentDay, stats.GetValue("Daily_SavedDay", null));
    }

    [Fact]
    public void A_daily_state_created_on_its_saved_day_keeps_its_snapshot()
    {
        using var rig = new Rig();
        Stats stats = rig.Add<Stats>();
        // Moves the live value to 5 after the day's copy was taken at 1. A fresh snapshot after
        // the relaunch would turn the copy into 5, so reading 1 shows that the old one was kept.
        stats.SetValue("built", 5);
        rig.Relaunch();

        Stats again = rig.Add<Stats>();

        Assert.Equal(1, again.GetStartOfDayValue("built"));
        Assert.Equal(5, again.GetValue("built", 0));
    }

    public sealed class Settings : StatefulSingleton<Settings>
    {
        [Persistent]
        bool music = true;

        /// <summary>
        /// Private, so code outside the class gets the object through Instance, and the base class
        /// has to create it through a non-public constructor.
        /// </summary>
        Settings()
        {
        }

        public bool Music { get => music; set => music = value; }

        protected override void OnNewGameState() => SetValue("volume", 0.5f);

        protected override string GetStorageKey() => "Settings";

        protected override StorageLifecycle GetLifecycle() => StorageLifecycle.Player;
    }

    [Fact]
    public void A_stateful_singleton_loads_on_first_use_and_writes_its_fields_at_every_sync()
    {
        // Must come before the first use of Settings.Instance, since the singleton loads from the
        // storage at that moment. No headless run is needed, as Settings is not added to a scene
        // object.
        using var folder = new StorageFolder();

        Settings settings = Settings.Instance;
        // Changes the plain field without telling the storage; the new value reaches the file
        // because the save collects the fields itself.
        settings.Music = false;
        Storage.SaveAll();

        // The Player lifecycle has its own folder, apart from the game folder that the other
        // states are saved in.
        var stored = (Dictionary<string, object?>)Storage.LoadDictionary(folder.Path("Storage", "Player", "Data1"))!["Settings"]!;
        Assert.Equal(false, ((Dictionary<string, object?>)stored["fields"]!)["music"]);
        Assert.Equal(0.5f, settings.GetValue("volume"));
    }
}
