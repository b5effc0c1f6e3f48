using System.Numerics;

namespace Stage;

/// <summary>
/// A named region of a texture with a pivot and a pixel density. The region is in texture pixels
/// (y up from the texture's bottom row); the pivot is a fraction of the region, (0, 0) its lower-left
/// corner and (0.5, 0) its bottom centre; the object's position lands on the pivot.
/// </summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite; the region is clamped to the texture.</summary>
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 1f, string name = "", SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        float x0 = Math.Clamp(rect.XMin, 0, texture.Width), y0 = Math.Clamp(rect.YMin, 0, texture.Height);
        float x1 = Math.Clamp(rect.XMax, 0, texture.Width), y1 = Math.Clamp(rect.YMax, 0, texture.Height);
        Texture = texture;
        Rect = Rect.MinMax(x0, y0, x1, y1);
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
        // A border wider than the region would make the middle slice negative.
        float l = Math.Clamp(border.Left, 0f, Rect.Width), r = Math.Clamp(border.Right, 0f, Rect.Width - l);
        float b = Math.Clamp(border.Bottom, 0f, Rect.Height), t = Math.Clamp(border.Top, 0f, Rect.Height - b);
        Border = new SpriteBorder(l, b, r, t);
    }

    /// <summary>The sprite's name (its key in an atlas).</summary>
    public string Name { get; }

    /// <summary>The texture the region lies in.</summary>
    public Texture2D Texture { get; }

    /// <summary>The region in texture pixels, y up.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot as a fraction of the region, (0, 0) the lower-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The fixed edges for sliced drawing, in texture pixels; empty for a plain sprite.</summary>
    public SpriteBorder Border { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The box the sprite covers relative to its pivot, in world units (depth 0).</summary>
    public Bounds LocalBounds
    {
        get
        {
            Vector2 size = Size;
            return new Bounds(new Vector3((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y, 0f), new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f));
        }
    }

    /// <summary>The region as texture coordinates.</summary>
    public Rect UV => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>A sprite over the whole texture with its pivot at the centre.</summary>
    public static Sprite FromTexture(Texture2D texture, float pixelsPerUnit = 1f, Vector2? pivot = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, texture.Name);

    /// <inheritdoc/>
    public override string ToString() => $"Sprite '{Name}' {Rect.Width}x{Rect.Height}";
}
