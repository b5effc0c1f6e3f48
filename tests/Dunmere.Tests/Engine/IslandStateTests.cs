/*
 * Checks how an IslandState keeps its values in a dictionary stored under its StorageKey in the
 * game storage root. A test opens a StorageFolder and then a HeadlessRun, may seed an entry
 * through Root, and lets Make activate a component that picks the entry up. Seeding has to come
 * before Make, because activation decides whether the island counts as new. The assertions then
 * compare the component's view with the stored entry, the events raised and the log.
 */
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class IslandStateTests
{
    /// <summary>
    /// Counts the new-game hook and writes one start value in it, so a test can tell a fresh island
    /// (1 call) from one whose entry already existed (0 calls).
    /// </summary>
    sealed class StartingState : IslandState
    {
        public int NewGameCalls { get; private set; }

        protected override void OnNewGameState()
        {
            NewGameCalls++;
            SetValue("population", 10);
        }
    }

    static Dictionary<string, object?> Root => Storage.Get(StorageLifecycle.Game)!.Root;

    static StartingState Make(string key)
    {
        var o = new SceneObject("IslandState");
        // The object stays inactive until StorageKey is set; activated earlier, the component
        // would start without the key that selects its entry.
        o.SetActive(false);
        var state = o.AddComponent<StartingState>();
        state.StorageKey = key;
        o.SetActive(true);
        return state;
    }

    [Fact]
    public void A_new_island_fills_its_start_values_once_silently_into_the_stored_dictionary()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        StartingState state = Make("MainIslandState");
        Assert.Equal(1, state.NewGameCalls);
        // Same instance, not an equal copy: later writes through the state land directly in the
        // stored dictionary.
        Assert.Same(state.Values, Root["MainIslandState"]);
        Assert.Equal(10, state.GetValue("population", 0));
    }

    [Fact]
    public void Changes_raise_one_event_with_old_and_new_values_and_equal_writes_none()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        Root["S"] = new Dictionary<string, object?> { ["jobs"] = 3 };
        StartingState state = Make("S");
        var events = new List<(string, object?, object?)>();
        state.ValueChanged += (k, o, n) => events.Add((k, o, n));
        // Writing 3 over 3 raises nothing, 3 to 4 raises one event, and a key that was absent
        // reports null as its old value.
        state.SetValue("jobs", 3);
        state.SetValue("jobs", 4);
        state.SetValue("fresh", "x");
        Assert.Equal([("jobs", (object?)3, (object?)4), ("fresh", null, "x")], events);
        Assert.Equal(0, state.NewGameCalls);

        // Once the object is destroyed a write is no longer announced, so the count stays at 2.
        SceneObject.DestroyImmediate(state.SceneObject);
        state.SetValue("jobs", 5);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void A_value_of_another_type_reads_as_the_default()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        Root["S"] = new Dictionary<string, object?> { ["n"] = 7 };
        StartingState state = Make("S");
        // The stored 7 is an int and is not widened: asked for as a long it yields the default -1,
        // asked for as an int it yields 7.
        Assert.Equal(-1L, state.GetValue("n", -1L));
        Assert.Equal(7, state.GetValue("n", -1));
        Assert.Equal("none", state.GetValue("missing", "none"));
    }

    [Fact]
    public void A_stored_entry_that_is_no_dictionary_reads_defaults_and_is_replaced_on_the_first_write()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        Root["S"] = "garbled";
        StartingState state = Make("S");
        // Reading leaves the unusable entry in place; the first SetValue swaps in a dictionary and
        // logs the warning.
        Assert.Null(state.Values);
        Assert.Equal(5, state.GetValue("n", 5));
        Assert.Equal("garbled", Root["S"]);

        var events = new List<string>();
        state.ValueChanged += (k, _, _) => events.Add(k);
        state.SetValue("n", 1);
        Assert.Equal(1, state.GetValue("n", 5));
        Assert.Same(state.Values, Root["S"]);
        Assert.Equal(["n"], events);
        Assert.Single(run.Log.Of(LogType.Warning), w => w.Contains("was not a dictionary"));
        // An entry existed, even if unusable, so the island is not treated as new and gets no
        // start values.
        Assert.Equal(0, state.NewGameCalls);
    }

    [Fact]
    public void The_state_of_a_component_is_found_on_its_object_or_an_ancestor()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        StartingState state = Make("S");
        var child = new SceneObject("child", state.Transform);
        Assert.Same(state, IslandState.ParentOf(child.Transform));
    }
}
