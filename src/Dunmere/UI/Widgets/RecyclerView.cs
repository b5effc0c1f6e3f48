using System.Numerics;
using Stage;
using Stage.Widgets;

namespace VARNEEngine;

/// <summary>
/// A list of any length in a clipped scroll view that keeps only as many item objects alive as fill the
/// view plus a small reserve: items that scroll out at one end move to the other and are re-filled for
/// their new element by the owner's callback. Two empty stretchers at the first and last element's
/// places give the scroll view the whole list's extent.
/// </summary>
public sealed partial class RecyclerView : Component
{
    const string StretcherName = "Space Stretcher";

    readonly List<RecycleItem> _visibleItems = new();
    int _maxPosition;
    float _lastScrollPosition;
    bool _scrollPositionDirty;
    Action<SceneObject, int>? _itemInitCallback;
    SceneObject? _startStretcher;
    SceneObject? _endStretcher;
    SceneObject? _prototype;
    Widget? _templateWidget;
    ScrollView? _hookedView;
    readonly Action _onScrolled;

    public RecyclerView() => _onScrolled = OnScrolled;

    /// <summary>The scroll view the list drives; horizontal or vertical.</summary>
    public ScrollView? scrollView { get; set; }

    /// <summary>The clipping panel that shows the list.</summary>
    public Panel? clippingPanel { get; set; }

    /// <summary>Where items are made; the list's own object unless set.</summary>
    public Transform? itemParent { get; set; }

    /// <summary>Builds one item under a parent; its widget's width and height are the item size.</summary>
    public Func<Transform, SceneObject>? itemTemplate { get; set; }

    /// <summary>Spare items beyond those that fill the view.</summary>
    public int offScreenItems { get; set; } = 3;

    /// <summary>Gap between two items along the scroll axis.</summary>
    public int itemSpacing { get; set; }

    /// <summary>The number of elements.</summary>
    public int Count => _maxPosition;

    /// <summary>The live items, element indices contiguous and increasing.</summary>
    public IReadOnlyList<RecycleItem> VisibleItems => _visibleItems;

    public int ItemWidth => TemplateWidget?.Width ?? 0;

    public int ItemHeight => TemplateWidget?.Height ?? 0;

    public int ItemSize => Movement switch
    {
        ScrollMovement.Vertical => ItemHeight,
        ScrollMovement.Horizontal => ItemWidth,
        _ => Math.Max(ItemWidth, ItemHeight),
    };

    public int ScrollViewSize
    {
        get
        {
            if (clippingPanel == null)
                return 0;
            Vector2 v = clippingPanel.ViewSize;
            return (int)(Movement switch
            {
                ScrollMovement.Vertical => v.Y,
                ScrollMovement.Horizontal => v.X,
                _ => MathF.Max(v.X, v.Y),
            });
        }
    }

    public ScrollBar? ScrollBar => Movement switch
    {
        ScrollMovement.Vertical => scrollView?.VerticalScrollBar,
        ScrollMovement.Horizontal => scrollView?.HorizontalScrollBar,
        _ => null,
    };

    /// <summary>
    /// The position along the scroll axis, 0 (start) to 1 (end): the axis's scroll bar, or the view's own
    /// position when it has no bar. Setting it from code re-fills the items at the next late update.
    /// </summary>
    public float ScrollPosition
    {
        get
        {
            if (ScrollBar is { } bar)
                return bar.Value;
            if (scrollView == null)
                return 0f;
            Vector2 a = scrollView.ScrollAmount;
            return Movement == ScrollMovement.Horizontal ? a.X : a.Y;
        }
        set
        {
            float remembered = _lastScrollPosition;
            if (ScrollBar is { } bar)
                bar.Value = value;
            else if (scrollView != null)
                scrollView.SetScrollAmount(Movement == ScrollMovement.Horizontal ? value : 0f, Movement == ScrollMovement.Vertical ? value : 0f);
            _lastScrollPosition = remembered;
            _scrollPositionDirty = true;
        }
    }

    public RecycleItem? FirstVisibleElement => _visibleItems.Count > 0 ? _visibleItems[0] : null;

    public RecycleItem? LastVisibleElement => _visibleItems.Count > 0 ? _visibleItems[^1] : null;

    ScrollMovement Movement => scrollView?.Movement ?? ScrollMovement.Unrestricted;

    Widget? TemplateWidget
    {
        get
        {
            if (_templateWidget != null || itemTemplate is null)
                return _templateWidget;
            // The size, pivot and look of an item come from one copy that is never shown.
            _prototype = itemTemplate(Transform);
            _prototype.Name = "Item Template";
            _prototype.SetActive(false);
            _templateWidget = _prototype.GetComponent<Widget>();
            return _templateWidget;
        }
    }

    /// <summary>(Re)builds the list for a number of elements, filling each made item through the callback before returning.</summary>
    public void Initialize(int elementsMax, Action<SceneObject, int>? initCallback)
    {
        if (elementsMax < 0)
        {
            Log.Error($"RecyclerView: the element count is negative ({elementsMax}).");
            return;
        }
        if (initCallback is null)
        {
            Log.Error("RecyclerView: the item callback is null.");
            return;
        }
        DestroyItems();
        scrollView?.ResetPosition();
        _maxPosition = elementsMax;
        _itemInitCallback = initCallback;
        _lastScrollPosition = 0f;
        SetScrollviewStretchers();
        PopulateVisibleItems();
    }

    /// <summary>Empties the list.</summary>
    public void Reset()
    {
        DestroyItems();
        scrollView?.ResetPosition();
        DestroyStretchers();
        _itemInitCallback = null;
        _maxPosition = 0;
        _lastScrollPosition = 0f;
    }

    /// <summary>Local position under the item parent of an element.</summary>
    public Vector3 GetPositionForIndex(int index)
    {
        switch (Movement)
        {
            case ScrollMovement.Vertical:
                return new Vector3(0f, -index * (ItemHeight + itemSpacing), 0f);
            case ScrollMovement.Horizontal:
                return new Vector3(index * (ItemWidth + itemSpacing), 0f, 0f);
            default:
                Log.Warning("RecyclerView: the orientation is neither vertical nor horizontal.");
                return Vector3.Zero;
        }
    }

    /// <summary>Whether any part of the item lies in the shown area.</summary>
    public bool ElementIsVisible(RecycleItem item) => clippingPanel != null && clippingPanel.IsVisible(item.cached_widget);

    Transform Parent => itemParent ?? Transform;

    void SetScrollviewStretchers()
    {
        DestroyStretchers();
        _startStretcher = AddStretcher(GetPositionForIndex(0));
        _endStretcher = AddStretcher(GetPositionForIndex(_maxPosition - 1));
    }

    SceneObject AddStretcher(Vector3 position)
    {
        var o = new SceneObject(StretcherName, Parent);
        EmptyWidget w = o.AddComponent<EmptyWidget>();
        if (TemplateWidget is { } t)
        {
            w.SetSize(t.Width, t.Height);
            w.Pivot = t.Pivot;
        }
        o.Transform.LocalScale = Vector3.One;
        o.Transform.LocalPosition = position;
        return o;
    }

    void DestroyStretchers()
    {
        Remove(_startStretcher);
        Remove(_endStretcher);
        _startStretcher = null;
        _endStretcher = null;
    }

    void DestroyItems()
    {
        foreach (RecycleItem item in _visibleItems)
            Remove(item.go);
        _visibleItems.Clear();
    }

    // Deactivated first: destruction waits for the frame's end, and the scroll view measures active widgets only.
    static void Remove(SceneObject? o)
    {
        if (o == null)
            return;
        o.SetActive(false);
        Destroy(o);
    }

    int Slots
    {
        get
        {
            int step = ItemSize + itemSpacing;
            return step > 0 ? (int)MathF.Ceiling(ScrollViewSize / (float)step) : 0;
        }
    }

    void PopulateVisibleItems()
    {
        int slots = Slots;
        for (int index = 0; index < slots + offScreenItems && index < _maxPosition; index++)
        {
            if (MakeItem(index) is not { } item)
                break;
            _visibleItems.Add(item);
            _itemInitCallback?.Invoke(item.go, index);
        }
        // The view was reset before the items existed, when it could only line up an empty box: a list
        // that fits would stay wherever that left it (off the left edge on a first opening).
        scrollView?.ResetPosition();
        if (slots >= _maxPosition && ScrollBar is { } bar)
            bar.Value = 0.5f;
    }

    RecycleItem? MakeItem(int index)
    {
        if (itemTemplate is null)
            return null;
        SceneObject copy = itemTemplate(Parent);
        if (copy.GetComponent<Widget>() is not { } widget)
        {
            Log.Error("RecyclerView: the item template has no widget.");
            Remove(copy);
            return null;
        }
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = GetPositionForIndex(index);
        return new RecycleItem(copy, widget, index);
    }
}
