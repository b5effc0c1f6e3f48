using System.Numerics;
using Stage;
using Stage.Widgets;

namespace VARNEEngine;

public sealed partial class RecyclerView
{
    /// <summary>
    /// The scroll handling: items that left the view behind the scroll move to the front of it and are
    /// re-filled. The list runs it whenever its scroll view moves and after a position set from code.
    /// </summary>
    public void OnScrolled()
    {
        if (_visibleItems.Count == 0)
            return;
        float previous = _lastScrollPosition;
        float current = ScrollPosition;
        _lastScrollPosition = current;
        if (current > previous)
        {
            JumpIfAllHidden();
            while (_visibleItems[^1].global_index + 1 < _maxPosition && !ElementIsVisible(_visibleItems[0]))
                MoveItem(0, false, _visibleItems[^1].global_index + 1);
        }
        else if (current < previous)
        {
            JumpIfAllHidden();
            while (_visibleItems[0].global_index - 1 >= 0 && !ElementIsVisible(_visibleItems[^1]))
                MoveItem(_visibleItems.Count - 1, true, _visibleItems[0].global_index - 1);
        }
    }

    /// <summary>
    /// The owner removed an element; the list shrinks by one and re-fills what shows another element now.
    /// An index outside the list is refused and changes nothing, so the count stays the owner's.
    /// </summary>
    public void OnItemRemoved(int index)
    {
        if (index < 0 || index >= _maxPosition)
        {
            Log.Warning("Trying to remove item " + index + " while the list contains only " + _maxPosition + " items!");
            return;
        }
        _maxPosition--;
        if (_maxPosition > 0 && _endStretcher != null)
            _endStretcher.Transform.LocalPosition = GetPositionForIndex(_maxPosition - 1);
        if (_visibleItems.Count == 0 || _visibleItems[^1].global_index < index)
            return;
        while (_visibleItems.Count > _maxPosition)
        {
            Remove(_visibleItems[^1].go);
            _visibleItems.RemoveAt(_visibleItems.Count - 1);
        }
        for (int i = 0; i < _visibleItems.Count; i++)
        {
            RecycleItem item = _visibleItems[i];
            if (item.global_index >= _maxPosition)
                MoveItem(i, true, _visibleItems[0].global_index - 1);
            else if (item.global_index >= index)
                _itemInitCallback?.Invoke(item.go, item.global_index);
        }
        SettleAfterChange();
    }

    /// <summary>
    /// The owner inserted an element at an index (0 to the count); the list grows by one and re-fills the
    /// items from there on. An index outside that range is refused and changes nothing.
    /// </summary>
    public void OnItemInserted(int index)
    {
        if (index < 0 || index > _maxPosition)
        {
            Log.Warning("Trying to insert item " + index + " while the list contains only " + _maxPosition + " items!");
            return;
        }
        _maxPosition++;
        if (_endStretcher != null)
            _endStretcher.Transform.LocalPosition = GetPositionForIndex(_maxPosition - 1);
        // A list shorter than its slots grows by one item; a full one only re-fills.
        if (_visibleItems.Count < Slots + offScreenItems)
        {
            int next = _visibleItems.Count > 0 ? _visibleItems[^1].global_index + 1 : 0;
            if (next < _maxPosition && MakeItem(next) is { } made)
            {
                _visibleItems.Add(made);
                _itemInitCallback?.Invoke(made.go, next);
            }
        }
        foreach (RecycleItem item in _visibleItems)
        {
            if (item.global_index >= index)
                _itemInitCallback?.Invoke(item.go, item.global_index);
        }
        SettleAfterChange();
    }

    void SettleAfterChange()
    {
        if (scrollView == null)
            return;
        if (ContentFitsScrollView())
            scrollView.ResetPosition();
        else
            scrollView.RestrictWithinBounds(instant: true);
        // A move made above has already re-filled through the view's movement; this catches a list that did not move.
        _scrollPositionDirty = true;
    }

    bool ContentFitsScrollView()
    {
        if (scrollView?.Panel is not { } panel)
            return true;
        Vector2 view = panel.ViewSize;
        Bounds b = WidgetBounds.Calculate(panel.Transform, Parent);
        Vector2 soft = panel.ClipSoftness;
        return Movement switch
        {
            ScrollMovement.Vertical => b.Size.Y <= view.Y - soft.Y,
            ScrollMovement.Horizontal => b.Size.X <= view.X - soft.X,
            _ => view.X >= b.Size.X && view.Y >= b.Size.Y,
        };
    }

    void MoveItem(int vis_oldIndex, bool moveToStart, int g_newIndex)
    {
        if (g_newIndex >= _maxPosition || g_newIndex < 0)
        {
            Log.Error($"RecyclerView: element {g_newIndex} is outside the list of {_maxPosition}.");
            return;
        }
        RecycleItem item = _visibleItems[vis_oldIndex];
        _visibleItems.RemoveAt(vis_oldIndex);
        if (moveToStart)
            _visibleItems.Insert(0, item);
        else
            _visibleItems.Add(item);
        item.global_index = g_newIndex;
        item.cached_transform.LocalPosition = GetPositionForIndex(g_newIndex);
        _itemInitCallback?.Invoke(item.go, g_newIndex);
    }

    /// <summary>
    /// A jump (a scroll bar dragged, a position set) can leave every live item outside the view; then the
    /// live run is re-based at the element the view starts with, so a jump costs one re-fill of the live
    /// items instead of a walk over every element passed.
    /// </summary>
    void JumpIfAllHidden()
    {
        if (clippingPanel == null || ElementIsVisible(_visibleItems[0]) || ElementIsVisible(_visibleItems[^1]) || TemplateWidget is not { } t)
            return;
        int step = ItemSize + itemSpacing;
        if (step <= 0)
            return;
        Rect view = clippingPanel.WorldClipRect;
        if (!Matrix4x4.Invert(Parent.LocalToWorld, out Matrix4x4 toLocal))
            return;
        Vector3 a = Vector3.Transform(new Vector3(view.XMin, view.YMax, 0f), toLocal);
        Rect r = t.LocalRect;
        int first = Movement switch
        {
            ScrollMovement.Vertical => (int)MathF.Floor((r.YMin - a.Y) / step) + 1,
            ScrollMovement.Horizontal => (int)MathF.Floor((a.X - r.XMax) / step) + 1,
            _ => _visibleItems[0].global_index,
        };
        first = Math.Clamp(first, 0, Math.Max(0, _maxPosition - _visibleItems.Count));
        if (first == _visibleItems[0].global_index)
            return;
        for (int i = 0; i < _visibleItems.Count; i++)
        {
            RecycleItem item = _visibleItems[i];
            item.global_index = first + i;
            item.cached_transform.LocalPosition = GetPositionForIndex(first + i);
            _itemInitCallback?.Invoke(item.go, first + i);
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (scrollView == null)
            Log.Error("RecyclerView has no scrollView set!");
        if (scrollView == null || (scrollView.Movement != ScrollMovement.Horizontal && scrollView.Movement != ScrollMovement.Vertical))
            Log.Error("RecyclerView: only horizontal and vertical scroll views are supported.");
        if (itemTemplate is null)
            Log.Error("RecyclerView has no item template set!");
        else if (TemplateWidget == null)
            Log.Error("RecyclerView: the item template has no widget.");
        if (clippingPanel == null || !clippingPanel.Clips)
            Log.Error("RecyclerView: a clipping panel is required.");
        if (itemParent == null)
        {
            itemParent = Transform;
            Log.Warning("RecyclerView item parent not explicitly set - set it to self");
        }
        HookScrollView();
    }

    /// <summary>Connects the scroll handling to the view's movement (done at start; call it when the list is driven before it started).</summary>
    public void HookScrollView()
    {
        if (ReferenceEquals(_hookedView, scrollView))
            return;
        _hookedView?.Moved.Remove(_onScrolled);
        _hookedView = scrollView;
        _hookedView?.Moved.Add(_onScrolled);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => _hookedView?.Moved.Remove(_onScrolled);

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        if (!_scrollPositionDirty)
            return;
        _scrollPositionDirty = false;
        OnScrolled();
    }
}
