/*
 * Covers two collection models: ObservableList, which reports its changes through events, and a
 * PriorityQueue kept sorted by a comparer. The list tests fill the list first, attach a Recorder,
 * make a change and compare the recorded events. Replacing an element raises Changed with the
 * index, while the other changes raise Updated once. The queue tests check order, removal, the
 * error on an empty queue and the members it does not support.
 */
using System.Collections;
using Engine.Models;

namespace DunmereTests.Core;

public class ObservableListTests
{
    /// <summary>
    /// Puts both events into one list, so a missing, extra or wrong kind of event shows up in a
    /// single comparison. It hears only what happens after it was constructed.
    /// </summary>
    sealed class Recorder
    {
        public Recorder(ObservableList<int> list)
        {
            list.Changed += index => Events.Add("changed " + index);
            list.Updated += () => Events.Add("updated");
        }

        public List<string> Events { get; } = [];
    }

    /// <summary>
    /// Each row holds a label for the failure message, the change, and the content expected when
    /// [1, 2, 3] is the start. The rows that remove nothing still expect an Updated event.
    /// </summary>
    public static TheoryData<string, Action<ObservableList<int>>, int[]> Changes => new()
    {
        { "Add", l => l.Add(4), [1, 2, 3, 4] },
        { "AddRange", l => l.AddRange([4, 5]), [1, 2, 3, 4, 5] },
        { "Insert", l => l.Insert(0, 0), [0, 1, 2, 3] },
        { "InsertRange", l => l.InsertRange(1, [7, 8]), [1, 7, 8, 2, 3] },
        { "Remove", l => l.Remove(2), [1, 3] },
        { "Remove of a missing element", l => l.Remove(9), [1, 2, 3] },
        { "RemoveAll", l => l.RemoveAll(x => x > 1), [1] },
        { "RemoveAll matching nothing", l => l.RemoveAll(x => x > 9), [1, 2, 3] },
        { "RemoveRange", l => l.RemoveRange(0, 2), [3] },
        { "RemoveAt", l => l.RemoveAt(1), [1, 3] },
        { "Clear", l => l.Clear(), [] },
        { "Sort", l => l.Sort((a, b) => b.CompareTo(a)), [3, 2, 1] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_but_a_replacement_raises_updated_once_after_the_change(
        string operation, Action<ObservableList<int>> change, int[] expected)
    {
        // The initializer calls Add for each element, so the handlers are attached afterwards to
        // keep those events out of the record.
        var list = new ObservableList<int> { 1, 2, 3 };
        int[]? seen = null;
        // Copies the content inside the handler, which proves that the event comes after the
        // change and not before it.
        list.Updated += () => seen = list.ToArray();
        var recorder = new Recorder(list);

        change(list);

        Assert.True(recorder.Events.SequenceEqual(["updated"]), operation);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Setting_an_element_raises_changed_with_its_index_and_not_updated()
    {
        var list = new ObservableList<int> { 1, 2, 3 };
        var recorder = new Recorder(list);

        // Both the typed indexer and the one of the non-generic IList must raise the event. The
        // plain read that follows must raise none.
        list[2] = 30;
        ((IList)list)[0] = 10;
        _ = list[1];

        Assert.Equal(["changed 2", "changed 0"], recorder.Events);
        Assert.Equal([10, 2, 30], list);
    }

    [Fact]
    public void Clear_on_an_empty_list_still_raises_updated_and_events_fire_on_demand()
    {
        var list = new ObservableList<int>();
        var recorder = new Recorder(list);

        list.Clear();
        // The index is passed on as given, even though the list is empty and has no element 5.
        list.FireChanged(5);
        list.FireUpdated();

        Assert.Equal(["updated", "changed 5", "updated"], recorder.Events);
    }

    [Fact]
    public void A_list_without_listeners_changes_quietly()
    {
        var list = new ObservableList<string> { "a" };
        // Neither event has a handler here, and raising them must not throw.
        list[0] = "b";
        list.Clear();
        Assert.Empty(list);
    }
}

public class PriorityQueueTests
{
    [Fact]
    public void Elements_come_out_smallest_first_and_enumerate_in_sorted_order()
    {
        var queue = new global::Engine.Models.PriorityQueue<int>(Comparer<int>.Default);
        queue.Enqueue(5);
        queue.Enqueue(1);
        queue.Enqueue(3);

        // Enumerating does not use up the queue, so the Dequeue below still finds the 1.
        Assert.Equal([1, 3, 5], queue);
        Assert.Equal(1, queue.Dequeue());
        Assert.Equal([3, 5], queue.List);
        Assert.Equal(2, queue.Count);
    }

    [Fact]
    public void Remove_takes_out_the_first_equal_element_and_keeps_the_order()
    {
        // The reversed comparer puts the largest first, so the queue holds 9, 9, 4, 2. Removing 9
        // takes out one of the two and leaves 9, 4, 2.
        var queue = new global::Engine.Models.PriorityQueue<int>(Comparer<int>.Create((a, b) => b.CompareTo(a)));
        foreach (int value in new[] { 2, 9, 4, 9 })
            queue.Enqueue(value);

        Assert.True(queue.Remove(9));
        Assert.False(queue.Remove(7));

        Assert.Equal([9, 4, 2], queue);
    }

    [Fact]
    public void Dequeue_on_an_empty_queue_fails()
    {
        var queue = new global::Engine.Models.PriorityQueue<string>(StringComparer.Ordinal);

        // The message text is part of the check, so rewording it breaks this test.
        var error = Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        Assert.Equal("Queue is empty!", error.Message);
    }

    [Fact]
    public void Copying_and_synchronisation_members_are_not_offered()
    {
        // Held as ICollection, the interface that declares the three members tested here.
        ICollection queue = new global::Engine.Models.PriorityQueue<int>(Comparer<int>.Default);

        Assert.Throws<NotImplementedException>(() => queue.CopyTo(new int[1], 0));
        Assert.Throws<NotImplementedException>(() => queue.SyncRoot);
        Assert.Throws<NotImplementedException>(() => queue.IsSynchronized);
    }
}
