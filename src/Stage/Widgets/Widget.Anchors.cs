/*
 * Places a widget so that chosen sides follow other objects. Setting targets and calling
 * ResetAnchors enters an enabled widget in UILayout's list, whose frame pass then calls
 * UpdateAnchors. That method works in the parent's space: it starts from the widget's present
 * edges, lets Side replace those with a target, and turns the result into a whole-number size and
 * a local position. Enabling and disabling the widget also register and unregister it.
 */
using System.Numerics;

namespace Stage.Widgets;

public abstract partial class Widget
{
    /// <summary>
    /// Null until first asked for, so IsAnchored and UpdateAnchors read the fields and create
    /// nothing.
    /// </summary>
    AnchorPoint? _left, _right, _bottom, _top;
    /// <summary>
    /// Mirrors membership in UILayout's list, so a widget is never added twice.
    /// </summary>
    bool _anchorsRegistered;

    /// <summary>The left side's anchor.</summary>
    public AnchorPoint LeftAnchor => _left ??= new AnchorPoint();

    /// <summary>The right side's anchor.</summary>
    public AnchorPoint RightAnchor => _right ??= new AnchorPoint();

    /// <summary>The bottom side's anchor.</summary>
    public AnchorPoint BottomAnchor => _bottom ??= new AnchorPoint();

    /// <summary>The top side's anchor.</summary>
    public AnchorPoint TopAnchor => _top ??= new AnchorPoint();

    /// <summary>True when at least one side follows a target.</summary>
    public bool IsAnchored => _left?.Target is not null || _right?.Target is not null || _bottom?.Target is not null || _top?.Target is not null;

    /// <summary>
    /// Ties all four sides to one target with absolute offsets from its matching edges (a widget that
    /// fills the target with margins: left 10, bottom 10, right -10, top -10).
    /// </summary>
    public void SetAnchor(Transform? target, float left, float bottom, float right, float top)
    {
        // Relative 0 is the target's left or bottom edge, 1 its right or top.
        LeftAnchor.Set(target, 0f, left);
        BottomAnchor.Set(target, 0f, bottom);
        RightAnchor.Set(target, 1f, right);
        TopAnchor.Set(target, 1f, top);
        ResetAnchors();
    }

    /// <summary>Takes note of changed anchor targets (call after setting them); the next layout pass places the widget.</summary>
    public void ResetAnchors()
    {
        // A disabled widget is skipped here; OnEnabled registers it later with the targets it has
        // then.
        if (IsActiveAndEnabled)
            RegisterAnchors();
    }

    /// <summary>Places the widget by its anchors now.</summary>
    public void UpdateAnchors()
    {
        if (!IsAnchored)
            return;
        Transform? parent = Transform.Parent;
        Matrix4x4 toParent = Matrix4x4.Identity;
        // A parent scaled to zero has no inverse, so the widget keeps its place and size.
        if (parent is not null && !Matrix4x4.Invert(parent.LocalToWorld, out toParent))
            return;
        Vector3 pos = Transform.LocalPosition;
        Vector3 scale = Transform.LocalScale;
        Rect r = LocalRect;
        // A side without a target keeps this value, so anchoring only the right side stretches the
        // widget from its present left edge.
        float left = pos.X + (r.XMin * scale.X), right = pos.X + (r.XMax * scale.X);
        float bottom = pos.Y + (r.YMin * scale.Y), top = pos.Y + (r.YMax * scale.Y);
        Side(_left, toParent, horizontal: true, ref left);
        Side(_right, toParent, horizontal: true, ref right);
        Side(_bottom, toParent, horizontal: false, ref bottom);
        Side(_top, toParent, horizontal: false, ref top);
        // A zero scale counts as 1 to avoid dividing by zero.
        float sx = scale.X == 0f ? 1f : scale.X, sy = scale.Y == 0f ? 1f : scale.Y;
        int width = Math.Max(0, (int)MathF.Round((right - left) / sx, MidpointRounding.ToEven));
        int height = Math.Max(0, (int)MathF.Round((top - bottom) / sy, MidpointRounding.ToEven));
        Vector2 p = _pivot.Offset();
        // Uses the rounded size, so left and bottom stay exact and right and top absorb the
        // rounding: edges 10 and 110.4 at scale 1 give width 100, and a pivot of 0.5 puts X at 60.
        var placed = new Vector3(left + (p.X * width * sx), bottom + (p.Y * height * sy), pos.Z);
        SetSize(width, height);
        // Writing only a real change keeps a still widget from being queued for rebuild.
        if (placed != pos)
            Transform.LocalPosition = placed;
    }

    static void Side(AnchorPoint? anchor, in Matrix4x4 toParent, bool horizontal, ref float value)
    {
        if (anchor?.Target is not { } target || target.SceneObject is null)
            return;
        if (!TargetWorldRect(target, out Vector3 lo, out Vector3 hi))
            return;
        Vector3 a = Vector3.Transform(lo, toParent), b = Vector3.Transform(hi, toParent);
        // A parent with negative scale swaps the corners, hence the sorting.
        float min = horizontal ? MathF.Min(a.X, b.X) : MathF.Min(a.Y, b.Y);
        float max = horizontal ? MathF.Max(a.X, b.X) : MathF.Max(a.Y, b.Y);
        // Edges 0 and 200 with Relative 1 and Absolute -10 give 190.
        value = min + ((max - min) * anchor.Relative) + anchor.Absolute;
    }

    /// <summary>The lower-left and upper-right world corners of what an anchor can follow.</summary>
    internal static bool TargetWorldRect(Transform target, out Vector3 lo, out Vector3 hi)
    {
        SceneObject o = target.SceneObject;
        // The first match wins: a widget's own rectangle goes before a panel's on the same object.
        if (o.GetComponent<Widget>() is { } w)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            w.GetWorldCorners(c);
            lo = c[0];
            hi = c[2];
            return true;
        }
        if (o.GetComponent<Panel>() is { } panel)
        {
            Rect r = panel.WorldClipRect;
            lo = new Vector3(r.XMin, r.YMin, 0f);
            hi = new Vector3(r.XMax, r.YMax, 0f);
            return true;
        }
        if (o.GetComponent<UIRoot>() is { } root)
        {
            Rect r = root.WorldRect;
            lo = new Vector3(r.XMin, r.YMin, 0f);
            hi = new Vector3(r.XMax, r.YMax, 0f);
            return true;
        }
        if (o.GetComponent<Camera>() is { } cam)
        {
            Rect r = cam.VisibleWorldRect;
            lo = new Vector3(r.XMin, r.YMin, 0f);
            hi = new Vector3(r.XMax, r.YMax, 0f);
            return true;
        }
        // A bare object is a point, so Relative has no effect and only Absolute shifts the side.
        lo = hi = target.Position;
        return true;
    }

    void RegisterAnchors()
    {
        // Compares wanted with current state, so repeated calls are harmless and clearing every
        // target takes the widget off the list.
        bool want = IsAnchored;
        if (want && !_anchorsRegistered)
            UILayout.AddAnchored(this);
        else if (!want && _anchorsRegistered)
            UILayout.RemoveAnchored(this);
        _anchorsRegistered = want;
    }

    void UnregisterAnchors()
    {
        if (_anchorsRegistered)
            UILayout.RemoveAnchored(this);
        // Cleared so that the next enabling adds the widget again.
        _anchorsRegistered = false;
    }
}
