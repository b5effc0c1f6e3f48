/*
 * Checks how Serializing carries an object's state between its components and a dictionary kept in
 * the game storage under StorageKey. A save sends OnSerialize and then OnSerialized; a read sends
 * OnDeserialize and then OnDeserialized. The nested Recorder notes these messages in order, and
 * the tests compare its list to prove the sequence. It can also ask for the opposite operation
 * from inside a message, which shows that the nested request waits until the running one has
 * finished. Storage and a headless run are set up before an object is made.
 */
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class SerializingTests
{
    /// <summary>
    /// Looked up afresh on every use, so it follows the storage of the running test. It needs the
    /// game storage to exist, otherwise the access fails on null.
    /// </summary>
    static Dictionary<string, object?> Root => Storage.Get(StorageLifecycle.Game)!.Root;

    /// <summary>Records the messages its object receives and can ask for a save or a read from inside one.</summary>
    sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        public bool SaveDuringRead { get; set; }

        public bool ReadDuringSave { get; set; }

        public void OnSerialize(Dictionary<string, object?> d)
        {
            Calls.Add("write " + d.GetValueOrDefault("n"));
            // Counts the saves in the dictionary itself: a missing value counts as 0 and becomes
            // 1, a stored 5 becomes 6. The tests use this to tell which state a later read saw.
            d["n"] = (int)(d.GetValueOrDefault("n") ?? 0) + 1;
            if (ReadDuringSave)
            {
                // Cleared before the call, so the request is made once and the nested read and
                // save cannot trigger each other endlessly.
                ReadDuringSave = false;
                GetComponent<Serializing>()!.Deserialize();
            }
        }

        public void OnSerialized() => Calls.Add("written");

        public void OnDeserialize(Dictionary<string, object?> d)
        {
            Calls.Add("read " + d.GetValueOrDefault("n"));
            if (SaveDuringRead)
            {
                SaveDuringRead = false;
                GetComponent<Serializing>()!.Serialize();
            }
        }

        public void OnDeserialized() => Calls.Add("read done");
    }

    /// <summary>
    /// Builds the object inactive, so that the key is set and the recorder is present before
    /// activation lets Serializing start.
    /// </summary>
    static (Serializing, Recorder) Make(string key)
    {
        var o = new SceneObject("Thing");
        o.SetActive(false);
        var s = o.AddComponent<Serializing>();
        s.StorageKey = key;
        var r = o.AddComponent<Recorder>();
        o.SetActive(true);
        return (s, r);
    }

    [Fact]
    public void A_save_asked_for_during_a_read_runs_once_right_after_it()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        Root["K"] = new Dictionary<string, object?> { ["n"] = 5 };
        (Serializing s, Recorder r) = Make("K");
        r.SaveDuringRead = true;
        s.Deserialize();
        // The save was requested while "read 5" was being handled, yet its messages come after
        // "read done". It then writes 5 + 1 = 6, and the pending flag is down again.
        Assert.Equal(["read 5", "read done", "write 5", "written"], r.Calls);
        Assert.False(s.pendingSerialize);
        Assert.Equal(6, ((Dictionary<string, object?>)Root["K"]!)["n"]);
    }

    [Fact]
    public void A_read_asked_for_during_a_save_runs_right_after_it()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        (Serializing s, Recorder r) = Make("K");
        // Reads once up front, because a first save would otherwise begin with a read of its own
        // and add entries to the list.
        s.Deserialize();
        r.Calls.Clear();
        r.ReadDuringSave = true;
        s.Serialize();
        // The text after "write " is empty because nothing was stored under n. The delayed read
        // then sees the 1 that this save has just written.
        Assert.Equal(["write ", "written", "read 1", "read done"], r.Calls);
    }

    [Fact]
    public void The_first_save_reads_the_stored_values_first_and_keeps_keys_nobody_writes()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        var stored = new Dictionary<string, object?> { ["n"] = 2, ["other"] = "kept" };
        Root["K"] = stored;
        (Serializing s, Recorder r) = Make("K");
        s.Serialize();
        // Reading before the first write keeps a save from overwriting stored values the object
        // has not seen yet. The write goes into the same dictionary instance, which is why the key
        // "other" survives.
        Assert.Equal(["read 2", "read done", "write 2", "written"], r.Calls);
        Assert.Same(stored, Root["K"]);
        Assert.Equal("kept", stored["other"]);

        // Starting does not read again once read.
        run.Step(2);
        Assert.Equal(4, r.Calls.Count);
    }

    [Fact]
    public void Starting_reads_once_and_a_missing_dictionary_only_reports_the_end_of_the_read()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        (Serializing s, Recorder r) = Make("Nothing");
        run.Step(3);
        // Nothing is stored under this key, so there is no dictionary to hand out and only the
        // closing message arrives. Three steps still give one entry, so starting does not repeat
        // the read.
        Assert.Equal(["read done"], r.Calls);
        Assert.True(s.started);
    }

    [Fact]
    public void An_empty_key_warns_and_still_counts_as_read()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        (Serializing s, Recorder r) = Make(string.Empty);
        s.Serialize();
        s.Import(new Dictionary<string, object?>());
        // Saving and importing with an empty key stop at the warning and do not mark the object as
        // started; only the read below does that.
        Assert.False(s.started);
        s.Deserialize();
        Assert.True(s.started);
        Assert.Empty(r.Calls);
        Assert.Contains("Deserializing with empty StorageKey in Thing.", run.Log.Of(LogType.Warning));
        Assert.Contains("Serializing with empty StorageKey in Thing.", run.Log.Of(LogType.Warning));
        Assert.Contains("Importing with empty StorageKey in Thing.", run.Log.Of(LogType.Warning));
    }

    [Fact]
    public void Renaming_moves_the_dictionary_and_creates_an_empty_one_when_nothing_was_stored()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        var stored = new Dictionary<string, object?> { ["n"] = 1 };
        Root["A"] = stored;
        (Serializing s, _) = Make("A");
        s.Rename("B");
        Assert.False(Root.ContainsKey("A"));
        // The same instance moves to the new key, so the stored values are carried over without
        // being rebuilt.
        Assert.Same(stored, Root["B"]);
        Assert.Equal("B", s.StorageKey);

        (Serializing t, _) = Make("Unsaved");
        // Puts a value that is not a dictionary under the target key, to show that renaming
        // replaces it. Nothing was saved under the old key, so an empty dictionary takes its
        // place.
        Root["C"] = "something in the way";
        t.Rename("C");
        Assert.Equal(new Dictionary<string, object?>(), Root["C"]);
        // This object was renamed from A to B above, so deleting must remove B, the current key.
        s.Delete();
        Assert.False(Root.ContainsKey("B"));
    }

    [Fact]
    public void Importing_stores_the_dictionary_and_reads_it()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        (Serializing s, Recorder r) = Make("K");
        s.Import(new Dictionary<string, object?> { ["n"] = 9 });
        Assert.Equal(["read 9", "read done"], r.Calls);
    }

    [Fact]
    public void A_read_only_object_never_writes()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        (Serializing s, Recorder r) = Make("K");
        s.readOnly = true;
        s.Serialize();
        // Only write messages are ruled out, because a first save may still read before it gets as
        // far as writing.
        Assert.DoesNotContain(r.Calls, c => c.StartsWith("write", StringComparison.Ordinal));
        Assert.False(Root.ContainsKey("K"));
    }

    [Theory]
    [InlineData(0, " }")]
    [InlineData(1, "{ \"a\" => \"1\" }")]
    [InlineData(2, "{ \"a\" => \"1\", \"b\" => \"x\" }")]
    public void Dictionaries_print_for_debugging(int entries, string text)
    {
        // Values are printed in quotes whatever their type, so the number 1 appears as "1".
        // Entries are joined by a comma and a space.
        var d = new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x" };
        Assert.Equal(text, Serializing.DictToString(d.Take(entries).ToDictionary()));
    }
}
