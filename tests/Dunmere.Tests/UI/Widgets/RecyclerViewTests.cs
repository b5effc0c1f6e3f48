/*
 * Checks RecyclerView, which reuses a small set of scene objects to show a long list inside a
 * clipped ScrollView. Each test calls Build to assemble the panel, scroll view and list and to
 * fill the list from _data. The test then scrolls the view or edits _data and reports the edit to
 * the list. AssertSound compares the live items with _data, with what Fill recorded in _shown and
 * with the clip rectangle. Edits go to _data first and to the list second, because the list may
 * call Fill, which reads _data, during the report.
 */
using System.Numerics;
using DunmereTests.Core;
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DunmereTests.UI.Widgets;

public sealed class RecyclerViewTests : IDisposable
{
    const int ItemSize = 50;
    const int ViewLength = 300;

    readonly HeadlessRun _run = new();
    /// <summary>
    /// Holds the last value Fill wrote for each scene object. A recycled object that moves to a new
    /// index without being refilled still has its old value here, and AssertSound sees the
    /// mismatch.
    /// </summary>
    readonly Dictionary<SceneObject, int> _shown = new();
    /// <summary>
    /// Plays the owner's data, and its length must equal the list's Count whenever AssertSound
    /// runs.
    /// </summary>
    readonly List<int> _data = new();
    RecyclerView _list = null!;
    ScrollView _view = null!;
    Panel _panel = null!;

    public void Dispose() => _run.Dispose();

    /// <summary>A list 300 long showing items of 50 (six slots) plus the default three spares.</summary>
    RecyclerView Build(ScrollMovement movement, int count, int spacing = 0)
    {
        var root = new SceneObject("UI Root").AddComponent<UIRoot>();
        var o = new SceneObject("list", root.Transform);
        _panel = o.AddComponent<Panel>();
        _panel.Clipping = PanelClipping.Clip;
        _panel.ClipSoftness = Vector2.Zero;
        _panel.BaseClipRegion = movement == ScrollMovement.Vertical ? new Vector4(0, 0, 200, ViewLength) : new Vector4(0, 0, ViewLength, 200);
        _view = o.AddComponent<ScrollView>();
        _view.Movement = movement;
        var content = new SceneObject("content", o.Transform);
        _list = o.AddComponent<RecyclerView>();
        _list.scrollView = _view;
        _list.clippingPanel = _panel;
        // Items hang under this content object and not under the panel, so the content's position
        // is the origin from which AssertSound works out where each element lies.
        _list.itemParent = content.Transform;
        _list.itemSpacing = spacing;
        // Makes one item 50 long on the scrolling axis and 200 across it, which matches the clip
        // region set above. AssertSound relies on the 50 through ItemSize.
        _list.itemTemplate = parent =>
        {
            var item = new SceneObject("item", parent);
            item.AddComponent<EmptyWidget>().SetSize(movement == ScrollMovement.Vertical ? 200 : ItemSize, movement == ScrollMovement.Vertical ? ItemSize : 200);
            item.AddComponent<DragScrollView>();
            return item;
        };
        _run.Step();
        _data.Clear();
        // Values start at 1000 so that a value cannot be mistaken for its index: element 3 holds
        // 1003.
        _data.AddRange(Enumerable.Range(1000, count));
        _list.Initialize(count, Fill);
        return _list;
    }

    /// <summary>
    /// An index outside _data throws here, so a list that asks for an element that does not exist
    /// fails the test at once.
    /// </summary>
    void Fill(SceneObject item, int index) => _shown[item] = _data[index];

    /// <summary>The invariants that must hold after anything: contiguous, in range, bounded, showing the owner's data, covering the view.</summary>
    void AssertSound(ScrollMovement movement)
    {
        IReadOnlyList<RecycleItem> live = _list.VisibleItems;
        Assert.Equal(_data.Count, _list.Count);
        // Six slots come from 300 / 50, and the spares are added to them: with three spares at
        // most nine items may be live, however long the list is.
        Assert.True(live.Count <= 6 + _list.offScreenItems, $"{live.Count} live items");
        Assert.True(live.Count <= _data.Count);
        for (int i = 0; i < live.Count; i++)
        {
            RecycleItem item = live[i];
            Assert.InRange(item.global_index, 0, _data.Count - 1);
            // Neighbours must differ by exactly one, so a gap, a duplicate or a wrong order after
            // recycling fails here.
            if (i > 0)
                Assert.Equal(live[i - 1].global_index + 1, item.global_index);
            Assert.Equal(_data[item.global_index], _shown[item.go]);
            Assert.Equal(_list.GetPositionForIndex(item.global_index), item.cached_transform.LocalPosition);
        }
        if (_data.Count == 0)
            return;
        // Every element whose place lies in the view has a live item.
        Rect view = _panel.WorldClipRect;
        // The distance between the centres of two neighbours: 50 without spacing, 57 with a
        // spacing of 7.
        int step = ItemSize + _list.itemSpacing;
        Vector3 origin = _list.itemParent!.Position;
        for (int e = 0; e < _data.Count; e++)
        {
            // Elements are centred on their place and run downwards in a vertical list, to the
            // right in a horizontal one. With a step of 50, vertical element 2 is centred 100
            // below the origin and spans 125 to 75 below it.
            float lo, hi, vlo, vhi;
            if (movement == ScrollMovement.Vertical)
            {
                (lo, hi) = (origin.Y - (e * step) - (ItemSize / 2f), origin.Y - (e * step) + (ItemSize / 2f));
                (vlo, vhi) = (view.YMin, view.YMax);
            }
            else
            {
                (lo, hi) = (origin.X + (e * step) - (ItemSize / 2f), origin.X + (e * step) + (ItemSize / 2f));
                (vlo, vhi) = (view.XMin, view.XMax);
            }
            // The margin of 0.01 leaves out elements that only touch an edge of the view, where
            // float rounding could decide either way.
            if (hi > vlo + 0.01f && lo < vhi - 0.01f)
                Assert.Contains(live, item => item.global_index == e);
        }
    }

    /// <summary>
    /// Nine is the six slots plus three spares. Shorter lists get one item per element, and 10000
    /// elements still get nine.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(9, 9)]
    [InlineData(10000, 9)]
    public void Initialize_makes_at_most_the_slots_and_spares_and_fills_them_in_order(int count, int made)
    {
        var order = new List<int>();
        Build(ScrollMovement.Vertical, count);
        // Build has already initialised the list once, so this second call must start again from
        // index 0 and fill each item exactly once for the recorded order to match.
        _list.Initialize(count, (item, i) =>
        {
            order.Add(i);
            Fill(item, i);
        });
        Assert.Equal(Enumerable.Range(0, made), order);
        Assert.Equal(made, _list.VisibleItems.Count);
        AssertSound(ScrollMovement.Vertical);
    }

    [Fact]
    public void Bad_calls_are_logged_and_change_nothing()
    {
        Build(ScrollMovement.Vertical, 3);
        _list.Initialize(-1, Fill);
        _list.Initialize(5, null);
        Assert.Equal(3, _list.Count);
        // With three elements the last index that can be removed is 2, while an insertion at 3
        // would append. That is why the bad indices are 3 for removal and 4 for insertion.
        _list.OnItemRemoved(3);
        _list.OnItemRemoved(-1);
        _list.OnItemInserted(4);
        _list.OnItemInserted(-1);
        Assert.Equal(3, _list.Count);
        AssertSound(ScrollMovement.Vertical);
        // The two errors are those of the two Initialize calls. The four bad indices are looked
        // for among the warnings instead.
        Assert.Equal(2, _run.Log.Of(LogType.Error).Count(m => m.Contains("RecyclerView")));
        Assert.Contains("Trying to remove item 3 while the list contains only 3 items!", _run.Log.Of(LogType.Warning));
        Assert.Contains("Trying to insert item -1 while the list contains only 3 items!", _run.Log.Of(LogType.Warning));
    }

    [Theory]
    [InlineData(ScrollMovement.Vertical, 1)]
    [InlineData(ScrollMovement.Horizontal, 2)]
    [InlineData(ScrollMovement.Vertical, 3)]
    public void Random_scrolls_inserts_and_removals_keep_the_live_items_sound(ScrollMovement movement, int seed)
    {
        // Only seed 3 uses spacing, so the random rounds cover steps of both 50 and 57.
        Build(movement, 200, spacing: seed == 3 ? 7 : 0);
        var random = new RandomSource(seed);
        // New values start above the first 200, which run from 1000 to 1199, so an inserted
        // element cannot pass for an old one.
        int nextId = 5000;
        for (int round = 0; round < 400; round++)
        {
            // Out of ten draws four drag the view, two jump to a position, two remove and two
            // insert. A removal drawn on an empty list falls through to an insertion.
            int op = random.Range(0, 10);
            if (op < 4)
            {
                float d = random.Range(-400f, 400f);
                _view.MoveRelative(movement == ScrollMovement.Vertical ? new Vector2(0, d) : new Vector2(-d, 0));
                _view.RestrictWithinBounds(instant: true);
            }
            else if (op < 6)
            {
                _list.ScrollPosition = random.Range(0f, 1f);
            }
            else if (op < 8 && _data.Count > 0)
            {
                int i = random.Range(0, _data.Count);
                _data.RemoveAt(i);
                _list.OnItemRemoved(i);
            }
            else
            {
                // The extra one lets the index equal the length, so appending at the end is drawn
                // too.
                int i = random.Range(0, _data.Count + 1);
                _data.Insert(i, nextId++);
                _list.OnItemInserted(i);
            }
            _run.Step();
            AssertSound(movement);
        }
        Assert.Empty(_run.Log.Of(LogType.Error));
    }

    [Fact]
    public void Removing_the_last_element_at_the_end_moves_a_spare_in_front_and_shrinking_to_nothing_is_sound()
    {
        Build(ScrollMovement.Vertical, 9);
        _list.ScrollPosition = 1f;
        _run.Step();
        // Nine elements fit the nine allowed items, so element 0 keeps its live item even with the
        // view scrolled to the end.
        Assert.Equal(0, _list.FirstVisibleElement!.global_index);
        _data.RemoveAt(8);
        _list.OnItemRemoved(8);
        _run.Step();
        AssertSound(ScrollMovement.Vertical);
        Assert.Equal(8, _list.VisibleItems.Count);
        while (_data.Count > 0)
        {
            // Taking elements from the front moves the index of each remaining one down by one, so
            // the live items must renumber and reposition themselves on each pass.
            _data.RemoveAt(0);
            _list.OnItemRemoved(0);
            _run.Step();
            AssertSound(ScrollMovement.Vertical);
        }
        Assert.Empty(_list.VisibleItems);
        _data.Add(1);
        // No frame runs between this call and the checks, so the list has to make and fill the
        // item within the call itself, starting from nothing.
        _list.OnItemInserted(0);
        AssertSound(ScrollMovement.Vertical);
        Assert.Single(_list.VisibleItems);
    }

    [Fact]
    public void A_scroll_to_the_end_of_a_long_list_reaches_the_last_element_without_making_items()
    {
        Build(ScrollMovement.Vertical, 10000);
        var made = new HashSet<SceneObject>(_list.VisibleItems.Select(i => i.go));
        for (int f = 0; f < 50; f++)
        {
            // Fifty moves of 37 cover 1850 units, or 37 elements. As 37 does not divide 50, the
            // view stops at many different offsets within an item.
            _view.MoveRelative(new Vector2(0, 37));
            _run.Step();
            AssertSound(ScrollMovement.Vertical);
        }
        _list.ScrollPosition = 1f;
        _run.Step();
        AssertSound(ScrollMovement.Vertical);
        Assert.Equal(9999, _list.LastVisibleElement!.global_index);
        _list.ScrollPosition = 0f;
        _run.Step();
        Assert.Equal(0, _list.FirstVisibleElement!.global_index);
        // The items live at the end must all be among those made at the start, which shows that
        // the long jumps reused objects.
        Assert.Subset(made, _list.VisibleItems.Select(i => i.go).ToHashSet());
    }

    [Fact]
    public void Reset_empties_the_list_and_removes_the_stretchers()
    {
        Build(ScrollMovement.Horizontal, 50);
        _list.Reset();
        _run.Step();
        Assert.Empty(_list.VisibleItems);
        Assert.Equal(0, _list.Count);
        Transform content = _list.itemParent!;
        // Looks only for stretchers by name and makes no claim about other children left under the
        // content.
        Assert.DoesNotContain(Enumerable.Range(0, content.ChildCount), i => content.GetChild(i).Name == "Space Stretcher");
    }
}
