using System.Numerics;

namespace Stage;

/// <summary>
/// Draws a <see cref="Stage.Sprite"/> at its object's transform, pivot on the object's position, tinted
/// and optionally flipped. With no sprite it draws nothing.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    Sprite? _sprite;
    bool _flipX, _flipY;

    /// <summary>The sprite shown (null: nothing).</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            BoundsChanged();
        }
    }

    /// <summary>Multiplied with the sprite's pixels; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right about the pivot.</summary>
    public bool FlipX
    {
        get => _flipX;
        set
        {
            if (_flipX == value)
                return;
            _flipX = value;
            BoundsChanged();
        }
    }

    /// <summary>Mirrors the picture top to bottom about the pivot.</summary>
    public bool FlipY
    {
        get => _flipY;
        set
        {
            if (_flipY == value)
                return;
            _flipY = value;
            BoundsChanged();
        }
    }

    internal override bool CachesBounds => true;

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            Sprite? sprite = Sprite;
            if (sprite is null)
                return new Bounds(Transform.Position, Vector3.Zero);
            // PERF: the box of a transformed rectangle from its centre and the matrix's absolute
            // axes, rather than transforming four corners; every camera asks this of every renderer.
            Vector2 size = sprite.Size;
            float cx = (0.5f - sprite.Pivot.X) * size.X, cy = (0.5f - sprite.Pivot.Y) * size.Y;
            if (FlipX)
                cx = -cx;
            if (FlipY)
                cy = -cy;
            Matrix4x4 m = Transform.LocalToWorld;
            float hx = size.X * 0.5f, hy = size.Y * 0.5f;
            var center = new Vector3((cx * m.M11) + (cy * m.M21) + m.M41, (cx * m.M12) + (cy * m.M22) + m.M42, (cx * m.M13) + (cy * m.M23) + m.M43);
            var extents = new Vector3(
                (MathF.Abs(m.M11) * hx) + (MathF.Abs(m.M21) * hy),
                (MathF.Abs(m.M12) * hx) + (MathF.Abs(m.M22) * hy),
                (MathF.Abs(m.M13) * hx) + (MathF.Abs(m.M23) * hy));
            return new Bounds(center, extents);
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        Sprite? sprite = Sprite;
        if (sprite is null)
            return;
        Corners(sprite, out Vector3 ll, out Vector3 lr, out Vector3 ur, out Vector3 ul);
        Rect uv = sprite.UV;
        if (FlipX)
            uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        if (FlipY)
            uv = new Rect(uv.X, uv.YMax, uv.Width, -uv.Height);
        context.Quad(ll, lr, ur, ul, uv, Color * Material.Color, new DrawState(sprite.Texture, ShaderKind));
    }

    void Corners(Sprite sprite, out Vector3 ll, out Vector3 lr, out Vector3 ur, out Vector3 ul)
    {
        Vector2 size = sprite.Size;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        if (FlipX)
            (x0, x1) = (-x1, -x0);
        if (FlipY)
            (y0, y1) = (-y1, -y0);
        Matrix4x4 m = Transform.LocalToWorld;
        ll = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        lr = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        ur = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        ul = Vector3.Transform(new Vector3(x0, y1, 0f), m);
    }
}
