using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// A scroll view's bar: <see cref="ClampedValueHandler.Value"/> 0 to 1 is the scroll position (0 at the top or left),
/// <see cref="BarSize"/> the visible share; the <see cref="Thumb"/> widget is placed and sized inside
/// the bar's own widget. Dragging the thumb or tapping the bar sets the value, which scrolls the view.
/// </summary>
public sealed class ScrollBar : ClampedValueHandler
{
    float _size = 1f;

    public ScrollBar()
        : base(0f)
    {
    }

    /// <summary>The widget that marks the position inside the bar's widget.</summary>
    public Widget? Thumb { get; set; }

    /// <summary>True for a bar that runs up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>The visible share of the content, 0 to 1.</summary>
    public float BarSize
    {
        get => _size;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (value == _size)
                return;
            _size = value;
            Place();
        }
    }

    /// <summary>Sets the value without running <see cref="ClampedValueHandler.Changed"/> (the scroll view reporting its own position).</summary>
    internal void SetSilently(float value) => SetValueSilently(value);

    /// <inheritdoc/>
    protected override void ShowValue() => Place();

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (GetComponent<Widget>() is { MouseFilter: MouseFilter.Ignore } w)
            w.MouseFilter = MouseFilter.Stop;
        Place();
    }

    /// <inheritdoc/>
    protected override bool OnPointerDown(in PointerEvent e)
    {
        SetFrom(e.WorldPosition);
        return true;
    }

    /// <inheritdoc/>
    protected override bool OnDragBegin(in PointerEvent e) => true;

    /// <inheritdoc/>
    protected override void OnDrag(in PointerEvent e) => SetFrom(e.WorldPosition);

    void SetFrom(Vector3 world)
    {
        Widget? track = GetComponent<Widget>();
        if (track is null || !Matrix4x4.Invert(track.Transform.LocalToWorld, out Matrix4x4 inv))
            return;
        Vector3 local = Vector3.Transform(world, inv);
        Rect r = track.LocalRect;
        float free = 1f - _size;
        if (free <= 0f)
            return;
        float t = Vertical ? (r.YMax - local.Y) / r.Height : (local.X - r.XMin) / r.Width;
        Value = (t - (_size * 0.5f)) / free;
    }

    void Place()
    {
        if (Thumb is null || GetComponent<Widget>() is not { } track)
            return;
        Rect r = track.LocalRect;
        Vector3 at = track.Transform.LocalPosition;
        if (Vertical)
        {
            int h = Math.Max(4, (int)MathF.Round(r.Height * _size));
            float top = r.YMax - ((r.Height - h) * Value);
            Thumb.SetSize(track.Width, h);
            Thumb.Pivot = Pivot.Top;
            Thumb.Transform.LocalPosition = Thumb.Transform.Parent == track.Transform ? new Vector3(r.Center.X, top, 0f) : at + new Vector3(r.Center.X, top, 0f);
        }
        else
        {
            int w = Math.Max(4, (int)MathF.Round(r.Width * _size));
            float left = r.XMin + ((r.Width - w) * Value);
            Thumb.SetSize(w, track.Height);
            Thumb.Pivot = Pivot.Left;
            Thumb.Transform.LocalPosition = Thumb.Transform.Parent == track.Transform ? new Vector3(left, r.Center.Y, 0f) : at + new Vector3(left, r.Center.Y, 0f);
        }
    }
}
