using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// Shows a value from 0 to 1 in its <see cref="Foreground"/>: a filled sprite's fill amount, or the
/// width (or height) of any other widget against its full size when first shown. Values outside 0 to 1
/// draw clamped; <see cref="ClampedValueHandler.Changed"/> runs after each change.
/// </summary>
public class ProgressBar : ClampedValueHandler
{
    int _fullLength = -1;

    public ProgressBar()
        : base(1f)
    {
    }

    /// <summary>The widget that shows the value.</summary>
    public Widget? Foreground { get; set; }

    /// <summary>Fills upward instead of rightward (for a widget that is not a filled sprite).</summary>
    public bool Vertical { get; set; }

    /// <inheritdoc/>
    protected override void OnEnabled() => Show();

    /// <inheritdoc/>
    protected override void ShowValue() => Show();

    /// <summary>Shows the value in the foreground now.</summary>
    public void Show()
    {
        Widget? fg = Foreground;
        if (fg is null)
            return;
        if (fg is SpriteWidget { Type: SpriteType.Filled } filled)
        {
            filled.FillAmount = Value;
            return;
        }
        if (_fullLength < 0)
            _fullLength = Vertical ? fg.Height : fg.Width;
        int length = (int)MathF.Round(_fullLength * Value);
        if (Vertical)
            fg.Height = length;
        else
            fg.Width = length;
    }

    /// <summary>The value a world point stands for along the bar's own widget (for sliders), or null without one.</summary>
    protected float? ValueAt(Vector3 world)
    {
        Widget? track = GetComponent<Widget>();
        if (track is null || !Matrix4x4.Invert(track.Transform.LocalToWorld, out Matrix4x4 inverse))
            return null;
        Vector3 local = Vector3.Transform(world, inverse);
        Rect r = track.LocalRect;
        float t = Vertical ? (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f) : (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f);
        return Math.Clamp(t, 0f, 1f);
    }
}
