/*
 * Computes a row or column layout from the sizes of the direct child widgets, only when
 * RepositionContent is called; nothing here reacts to a changed child or property. A pass collects
 * the children, sorts them if asked, lays out nested containers, sums the sizes, places each
 * child, then sizes the container and its background. The container's own pivot decides which way
 * the content extends from its origin.
 */
using System.Numerics;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// A widget that stacks its active child widgets in a row or a column, takes their combined size as its
/// own and stretches an optional background around them. The view that fills it calls
/// <see cref="RepositionContent"/>; nested containers are laid out first.
/// </summary>
public sealed class AdvancedContainer : Widget
{
    public enum Arrangement
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>
    /// Scratch list refilled on each pass. It belongs to the instance, so a nested container's pass
    /// leaves the outer one's list intact.
    /// </summary>
    readonly List<Widget> _items = new();

    public Arrangement arrangement { get; set; } = Arrangement.Horizontal;

    public bool Sorted { get; set; }

    public bool ReverseSortOrder { get; set; }

    public Vector2 SpaceBetweenWidgets { get; set; }

    public SpriteWidget? Background { get; set; }

    public int PadLeft { get; set; }

    public int PadRight { get; set; }

    public int PadTop { get; set; }

    public int PadBottom { get; set; }

    /// <summary>Lays out and sizes the container and its background now.</summary>
    public void RepositionContent()
    {
        _items.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform c = Transform.GetChild(i);
            // The background is left out because its size follows from the content; counted as an
            // item, it would enlarge the container on each pass.
            if (c.SceneObject.ActiveSelf && c.SceneObject.GetComponent<Widget>() is { } w && !ReferenceEquals(w, Background))
                _items.Add(w);
        }
        bool horizontal = arrangement == Arrangement.Horizontal;
        if (Sorted)
        {
            // Vertical stacks grow upwards, so the first name must come last to end on top.
            bool reversed = horizontal ? ReverseSortOrder : !ReverseSortOrder;
            // List.Sort is not stable, so children with equal names may end up in either order;
            // give them distinct names where order matters.
            _items.Sort((a, b) => (reversed ? -1 : 1) * PivotGrid.SortByName(a.Transform, b.Transform));
        }
        // Must come before the summing below, which reads the Width and Height that a nested pass
        // sets.
        foreach (Widget w in _items)
        {
            if (w is AdvancedContainer nested)
                nested.RepositionContent();
        }
        float width = 0f, height = 0f;
        foreach (Widget w in _items)
        {
            if (horizontal)
            {
                width += w.Width;
                height = MathF.Max(height, w.Height);
            }
            else
            {
                width = MathF.Max(width, w.Width);
                height += w.Height;
            }
        }
        // The Max keeps an empty container at zero gaps rather than -1, which would give a
        // negative size.
        int gaps = Math.Max(0, _items.Count - 1);
        width += SpaceBetweenWidgets.X * gaps;
        height += SpaceBetweenWidgets.Y * gaps;

        // x0 and y0 start at the content's left or bottom edge. Two children 100 and 50 wide with
        // a gap of 10 make 160; with a centre pivot x0 starts at -80, the centres land at -30 and
        // 55, and the row ends at 80.
        Stage.Widgets.Pivot own = Pivot;
        float x0 = 0f, y0 = 0f;
        if (horizontal)
            x0 = own.IsLeft() ? 0f : own.IsRight() ? -width : -width / 2f;
        else
            y0 = own.IsBottom() ? 0f : own.IsTop() ? -height : -height / 2f;
        foreach (Widget w in _items)
        {
            float cw = w.Width, ch = w.Height, x, y;
            if (horizontal)
            {
                x = x0 + (cw / 2f);
                x0 += cw + SpaceBetweenWidgets.X;
                y = own.IsBottom() ? y0 + (ch / 2f) : own.IsTop() ? y0 - (ch / 2f) : y0;
            }
            else
            {
                y = y0 + (ch / 2f);
                y0 += ch + SpaceBetweenWidgets.Y;
                x = own.IsLeft() ? x0 + (cw / 2f) : own.IsRight() ? x0 - (cw / 2f) : x0;
            }
            // So far x and y are the child's centre. A child with an edge pivot is positioned by
            // that edge, so it shifts by half its size: 100 wide and centred at -30, a left pivot
            // puts it at -80.
            Stage.Widgets.Pivot p = w.Pivot;
            if (p.IsLeft())
                x -= cw / 2f;
            else if (p.IsRight())
                x += cw / 2f;
            if (p.IsTop())
                y += ch / 2f;
            else if (p.IsBottom())
                y -= ch / 2f;
            w.Transform.LocalPosition = new Vector3(x, y, 0f);
        }
        SetSize((int)MathF.Round(width, MidpointRounding.ToEven), (int)MathF.Round(height, MidpointRounding.ToEven));
        if (Background != null)
        {
            Background.Pivot = own;
            // Padding may differ per side: width 160 with 10 left and 20 right gives left = -90
            // and bw = 190.
            float left = (-width / 2f) - PadLeft, bottom = (-height / 2f) - PadBottom;
            float bw = width + PadLeft + PadRight, bh = height + PadBottom + PadTop;
            Background.SetSize((int)MathF.Round(bw, MidpointRounding.ToEven), (int)MathF.Round(bh, MidpointRounding.ToEven));
            Vector2 po = own.Offset();
            // Keeps the background's own z, while laid-out children get z 0.
            float z = Background.Transform.LocalPosition.Z;
            Background.Transform.LocalPosition = new Vector3(left + (po.X * bw), bottom + (po.Y * bh), z);
        }
    }

    /// <inheritdoc/>
    protected override void OnFill(WidgetGeometry geometry)
    {
    }
}
