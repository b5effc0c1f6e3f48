using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The answer to a tap on a building: a warm outline round its picture that pulses once, brightest at
/// first, and fades, so the tapped building stands out without its colours changing. The outline is the
/// picture's silhouette grown by a few pixels, drawn once per picture.
/// </summary>
public sealed class TapHighlight : Component
{
    public const string ObjectName = "Tap highlight";

    /// <summary>How long the outline shows.</summary>
    public const float Seconds = 1.2f;

    /// <summary>How far the outline stands out from the picture, in the picture's pixels.</summary>
    public const int Reach = 8;

    // By picture: the same texture region always has the same outline, while its texture lives.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Dictionary<Rect, Sprite>> Outlines = new();
    static readonly Color Glow = new(1f, 0.84f, 0.2f, 1f);

    SpriteRenderer? _outline;
    float _age;

    /// <summary>The outline's age in seconds; it is gone at <see cref="Seconds"/>.</summary>
    public float Age => _age;

    /// <summary>Outlines the picture of a tapped object (a tile's own picture first), or starts its pulse again.</summary>
    public static TapHighlight? Show(SceneObject tapped)
    {
        ArgumentNullException.ThrowIfNull(tapped);
        SpriteRenderer? picture = tapped.GetComponent<GridTile>()?.spriteRenderer ?? tapped.GetComponent<SpriteRenderer>();
        if (picture?.Sprite is not { } sprite)
            return null;
        Transform holder = picture.Transform;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            if (holder.GetChild(i).SceneObject.GetComponent<TapHighlight>() is { } running)
            {
                running._age = 0f;
                return running;
            }
        }
        var o = new SceneObject(ObjectName, holder);
        var outline = o.AddComponent<SpriteRenderer>();
        outline.Sprite = OutlineOf(sprite);
        outline.FlipX = picture.FlipX;
        outline.SortingLayerName = picture.SortingLayerName;
        // Over its own building and the ones in front: only the ring outside the silhouette is painted.
        outline.SortingOrder = picture.SortingOrder + 1;
        TapHighlight highlight = o.AddComponent<TapHighlight>();
        highlight._outline = outline;
        highlight.Apply();
        return highlight;
    }

    /// <summary>The outline of a picture: its silhouette grown by <see cref="Reach"/> pixels, less the silhouette itself, with soft edges.</summary>
    public static Sprite OutlineOf(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Dictionary<Rect, Sprite> drawn = Outlines.GetOrCreateValue(sprite.Texture);
        lock (drawn)
        {
            if (!drawn.TryGetValue(sprite.Rect, out Sprite? outline) || outline.PixelsPerUnit != sprite.PixelsPerUnit)
                drawn[sprite.Rect] = outline = DrawOutline(sprite);
            return outline;
        }
    }

    static Sprite DrawOutline(Sprite sprite)
    {
        int x0 = (int)sprite.Rect.X, y0 = (int)sprite.Rect.Y, w = (int)sprite.Rect.Width, h = (int)sprite.Rect.Height;
        int ow = w + (2 * Reach), oh = h + (2 * Reach);
        var alpha = new float[ow * oh];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                alpha[((y + Reach) * ow) + x + Reach] = sprite.Texture.GetPixel(x0 + x, y0 + y).A / 255f;
        }
        var texture = new Texture2D(ow, oh, default, sprite.Texture.Name + " outline") { FilterMode = FilterMode.Bilinear };
        Span<Color32> pixels = texture.Pixels;
        for (int y = 0; y < oh; y++)
        {
            for (int x = 0; x < ow; x++)
            {
                float own = alpha[(y * ow) + x];
                if (own >= 0.99f)
                    continue;
                float grown = Grown(alpha, ow, oh, x, y);
                float ring = MathF.Max(0f, grown - own);
                if (ring > 0.01f)
                    pixels[(y * ow) + x] = new Color32(255, 255, 255, (byte)(ring * 255f));
            }
        }
        texture.Apply();
        Vector2 pivotPixels = (sprite.Pivot * new Vector2(w, h)) + new Vector2(Reach, Reach);
        return new Sprite(texture, new Rect(0, 0, ow, oh), pivotPixels / new Vector2(ow, oh), sprite.PixelsPerUnit, texture.Name);
    }

    // The most of the silhouette within the reach, weakening towards its rim so the outline's edge is soft.
    static float Grown(float[] alpha, int w, int h, int x, int y)
    {
        float best = 0f;
        for (int dy = -Reach; dy <= Reach; dy++)
        {
            int yy = y + dy;
            if (yy < 0 || yy >= h)
                continue;
            for (int dx = -Reach; dx <= Reach; dx++)
            {
                int xx = x + dx;
                if (xx < 0 || xx >= w)
                    continue;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                if (d > Reach + 0.5f)
                    continue;
                float falloff = Math.Clamp((Reach + 0.5f - d) / 2.5f, 0f, 1f);
                best = MathF.Max(best, alpha[(yy * w) + xx] * falloff);
            }
        }
        return best;
    }

    protected override void OnUpdate()
    {
        _age += Time.UnscaledDeltaTime;
        if (_age >= Seconds)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Apply();
    }

    void Apply()
    {
        if (_outline == null)
            return;
        float t = _age / Seconds;
        // One beat: a quick swell, a moment held, then a slow fade.
        float pulse = t < 0.12f ? 0.5f + (t / 0.24f) : t < 0.5f ? 1f : 1f - ((t - 0.5f) / 0.5f);
        _outline.Color = Glow with { A = Math.Clamp(pulse, 0f, 1f) };
        float grow = 1f + (0.03f * MathF.Sin(MathF.Min(1f, t * 4f) * MathF.PI));
        _outline.Transform.LocalScale = new Vector3(grow, grow, 1f);
    }
}
