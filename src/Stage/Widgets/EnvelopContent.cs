namespace Stage.Widgets;

/// <summary>
/// Sizes and places the widget on its object to cover the widgets under <see cref="Target"/> with a
/// padding (a background behind a row of buttons): when enabled and in each late update after
/// <see cref="Execute"/> was asked for.
/// </summary>
public sealed class EnvelopContent : Component
{
    bool _dirty = true;

    /// <summary>The object whose widgets are covered.</summary>
    public Transform? Target { get; set; }

    /// <summary>Units added on the left.</summary>
    public int PadLeft { get; set; }

    /// <summary>Units added on the right.</summary>
    public int PadRight { get; set; }

    /// <summary>Units added at the bottom.</summary>
    public int PadBottom { get; set; }

    /// <summary>Units added at the top.</summary>
    public int PadTop { get; set; }

    /// <summary>Asks for a fit in the next late update.</summary>
    public void Execute() => _dirty = true;

    /// <summary>Fits now.</summary>
    public void ExecuteNow()
    {
        _dirty = false;
        if (Target is null || GetComponent<Widget>() is not { } w || Transform.Parent is not { } parent)
            return;
        Bounds b = WidgetBounds.Calculate(parent, Target);
        float x0 = b.Min.X - PadLeft, x1 = b.Max.X + PadRight, y0 = b.Min.Y - PadBottom, y1 = b.Max.Y + PadTop;
        int width = (int)MathF.Round(x1 - x0, MidpointRounding.ToEven), height = (int)MathF.Round(y1 - y0, MidpointRounding.ToEven);
        w.SetSize(width, height);
        System.Numerics.Vector2 p = w.Pivot.Offset();
        Transform.LocalPosition = new System.Numerics.Vector3(x0 + (p.X * width), y0 + (p.Y * height), Transform.LocalPosition.Z);
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => _dirty = true;

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        if (_dirty)
            ExecuteNow();
    }
}
