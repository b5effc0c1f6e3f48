using System.Globalization;
using System.Numerics;
using Stage;
using Stage.Widgets;

/// <summary>The tutorial's arrow: where it stands beside the button it points at.</summary>
public partial class HUDView
{
    /// <summary>Where the arrow stands beside its button, pointing at it.</summary>
    public enum ArrowSide
    {
        /// <summary>Above the button, pointing down: where it stands whenever there is room.</summary>
        Above,

        /// <summary>Left of the button, pointing right: for a button with another just above it.</summary>
        Left,

        /// <summary>Below the button, pointing up: for a button on the screen's top edge.</summary>
        Below,

        /// <summary>Right of the button, pointing left.</summary>
        Right,
    }

    // The drawn arrow points down; each side turns it to point at the button.
    static readonly ArrowSide[] SidesInTurn = [ArrowSide.Above, ArrowSide.Left, ArrowSide.Below, ArrowSide.Right];

    int _arrowTarget = -1;

    /// <summary>The button the arrow points at, or -1 while it is hidden.</summary>
    public int ArrowTarget => AttentionArrow != null && AttentionArrow.SceneObject.ActiveSelf ? _arrowTarget : -1;

    /// <summary>The side of its button the arrow stands on now.</summary>
    public ArrowSide ArrowStandsOn { get; private set; }

    public void ShowArrowAboveButtonIndex(int index, int duration)
    {
        if (index < 0 || index >= TutorialButtons.Length)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ShowArrowAboveButtonIndex: incorrect index {0}", index));
            HideArrow();
            return;
        }
        if (AttentionArrow == null)
            return;
        _arrowTarget = index;
        AttentionArrow.SceneObject.SetActive(true);
        PlaceArrow();
        if (duration >= 1)
            Invoke(nameof(HideArrow), duration);
    }

    public void HideArrow() => AttentionArrow?.SceneObject.SetActive(false);

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // The window may change size, and buttons come and go, while the arrow shows.
        if (ArrowTarget >= 0)
            PlaceArrow();
    }

    /// <summary>
    /// Stands the arrow above its button, its tip on the button's edge, so the button stays in sight;
    /// where that place is off the screen or on another button, it stands on the next free side.
    /// </summary>
    void PlaceArrow()
    {
        if (AttentionArrow is not { } arrow || _arrowTarget < 0 || _arrowTarget >= TutorialButtons.Length)
            return;
        Widget target = TutorialButtons[_arrowTarget];
        Rect button = WorldRect(target);
        Vector3 scale = arrow.Transform.LossyScale;
        float w = arrow.Width * MathF.Abs(scale.X), h = arrow.Height * MathF.Abs(scale.Y);
        Rect? screen = RootOf(Transform)?.WorldRect;
        List<Rect> others = OtherButtons(target);
        ArrowSide chosen = ArrowSide.Above;
        foreach (ArrowSide side in SidesInTurn)
        {
            Rect place = ArrowRect(button, side, w, h);
            if ((screen is not { } s || Inside(place, s)) && !others.Exists(o => Overlap(o, place)))
            {
                chosen = side;
                break;
            }
        }
        ArrowStandsOn = chosen;
        Rect at = ArrowRect(button, chosen, w, h);
        arrow.Transform.Position = new Vector3(at.Center.X, at.Center.Y, arrow.Transform.Position.Z);
        arrow.Transform.LocalRotationZ = chosen switch
        {
            ArrowSide.Left => 90f,
            ArrowSide.Below => 180f,
            ArrowSide.Right => -90f,
            _ => 0f,
        };
    }

    /// <summary>The place of an arrow w by h on that side of the button, in world units.</summary>
    public static Rect ArrowRect(Rect button, ArrowSide side, float w, float h) => side switch
    {
        ArrowSide.Left => new Rect(button.XMin - h, button.Center.Y - (w * 0.5f), h, w),
        ArrowSide.Below => new Rect(button.Center.X - (w * 0.5f), button.YMin - h, w, h),
        ArrowSide.Right => new Rect(button.XMax, button.Center.Y - (w * 0.5f), h, w),
        _ => new Rect(button.Center.X - (w * 0.5f), button.YMax, w, h),
    };

    /// <summary>The shown buttons of the HUD other than the target (and what it holds), in world units.</summary>
    List<Rect> OtherButtons(Widget target)
    {
        var rects = new List<Rect>();
        foreach (Button b in SceneObject.GetComponentsInChildren<Button>())
        {
            if (!b.SceneObject.ActiveInHierarchy || b.GetComponent<Widget>() is not { } widget || widget == target || IsUnder(widget.Transform, target.Transform))
                continue;
            rects.Add(WorldRect(widget));
        }
        return rects;
    }

    static UIRoot? RootOf(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<UIRoot>() is { } root)
                return root;
        }
        return null;
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>A widget's rectangle in world units.</summary>
    public static Rect WorldRect(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        Span<Vector3> c = stackalloc Vector3[4];
        widget.GetWorldCorners(c);
        float xMin = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float xMax = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float yMin = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float yMax = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    // Touching edges are not an overlap: the arrow's tip rests on its button's edge.
    const float Slack = 0.5f;

    static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - Slack && b.XMin < a.XMax - Slack && a.YMin < b.YMax - Slack && b.YMin < a.YMax - Slack;

    static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - Slack && inner.XMax <= outer.XMax + Slack && inner.YMin >= outer.YMin - Slack && inner.YMax <= outer.YMax + Slack;
}
