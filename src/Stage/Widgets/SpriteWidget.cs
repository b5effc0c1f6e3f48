/*
 * Draws a sprite over the widget's rectangle as textured quads or, for a radial fill, a fan of
 * triangles. Setters tidy the incoming value, return early when it equals the stored one, and
 * otherwise store it and call MarkAsChanged. Atlas and SpriteName reach that call through Resolve,
 * which turns the name into the sprite that is drawn. OnFill reads the stored fields, mirrors the
 * texture coordinates if asked, and hands over to one method per sprite type. A new field that
 * affects the picture therefore needs both a setter that marks the change and a use in the filling
 * code.
 */
using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// Shows a sprite from an atlas by name (or a sprite given directly) over the widget's rectangle:
/// simple, nine-slice with the sprite's border, tiled, or filled by an amount horizontally, vertically
/// or radially (a progress ring, a cooldown).
/// </summary>
public class SpriteWidget : Widget
{
    SpriteAtlas? _atlas;
    string _spriteName = string.Empty;
    /// <summary>
    /// The only source OnFill draws from; the atlas and name are just the keys Resolve uses to
    /// replace it.
    /// </summary>
    Sprite? _sprite;
    SpriteType _type;
    FillDirection _fillDirection;
    float _fillAmount = 1f;
    bool _invert;
    float _pixelSize = 1f;
    bool _flipX;

    /// <summary>The atlas names are looked up in.</summary>
    public SpriteAtlas? Atlas
    {
        get => _atlas;
        set
        {
            if (ReferenceEquals(value, _atlas))
                return;
            _atlas = value;
            Resolve();
        }
    }

    /// <summary>The sprite's name in <see cref="Atlas"/>; an unknown name shows nothing (with a warning once).</summary>
    public string SpriteName
    {
        get => _spriteName;
        set
        {
            value ??= string.Empty;
            // An unchanged name is skipped only while a sprite is held. With none, assigning the
            // same name repeats the lookup, so it can succeed once the atlas has that sprite.
            if (value == _spriteName && _sprite is not null)
                return;
            _spriteName = value;
            Resolve();
        }
    }

    /// <summary>The sprite shown; setting it directly bypasses the atlas.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(value, _sprite))
                return;
            _sprite = value;
            // Null keeps the old name, so assigning that name again brings the atlas's sprite
            // back. A later change of Atlas also looks the name up and replaces a sprite set here.
            if (value is not null)
                _spriteName = value.Name;
            MarkAsChanged();
        }
    }

    /// <summary>True when <see cref="Atlas"/> has a sprite of that name.</summary>
    public bool HasSprite(string name) => _atlas?.Contains(name) == true;

    /// <summary>How the rectangle is covered.</summary>
    public SpriteType Type
    {
        get => _type;
        set
        {
            if (value == _type)
                return;
            _type = value;
            MarkAsChanged();
        }
    }

    /// <summary>Which way a filled sprite fills.</summary>
    public FillDirection FillDirection
    {
        get => _fillDirection;
        set
        {
            if (value == _fillDirection)
                return;
            _fillDirection = value;
            MarkAsChanged();
        }
    }

    /// <summary>How much of a filled sprite shows, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // NaN and both infinities become 0, so positive infinity empties the fill rather than
            // completing it. This precedes the comparison because NaN never equals itself and
            // would count as a change each time.
            value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (value == _fillAmount)
                return;
            _fillAmount = value;
            MarkAsChanged();
        }
    }

    /// <summary>Fills from the other side (or counter-clockwise).</summary>
    public bool Invert
    {
        get => _invert;
        set
        {
            if (value == _invert)
                return;
            _invert = value;
            MarkAsChanged();
        }
    }

    /// <summary>Mirrors the picture left to right.</summary>
    public bool FlipX
    {
        get => _flipX;
        set
        {
            if (value == _flipX)
                return;
            _flipX = value;
            MarkAsChanged();
        }
    }

    /// <summary>UI units per texture pixel for a sliced sprite's borders and a tiled sprite's tiles.</summary>
    public float PixelSize
    {
        get => _pixelSize;
        set
        {
            // Zero, negative and non-finite values fall back to 1, which keeps the factor positive
            // wherever borders and tiles are multiplied by it.
            value = float.IsFinite(value) && value > 0f ? value : 1f;
            if (value == _pixelSize)
                return;
            _pixelSize = value;
            MarkAsChanged();
        }
    }

    /// <summary>Sets the widget's size to the sprite's size in texture pixels times <see cref="PixelSize"/>.</summary>
    public void MakePixelPerfect()
    {
        if (_sprite is null)
            return;
        // Halves round to the even number: 33 pixels at a pixel size of 0.5 give 16.5, which
        // becomes 16.
        SetSize((int)MathF.Round(_sprite.Rect.Width * _pixelSize), (int)MathF.Round(_sprite.Rect.Height * _pixelSize));
    }

    /// <summary>
    /// Overwrites the sprite whatever the outcome. A missing atlas or empty name clears it
    /// silently; only a failed lookup logs a warning.
    /// </summary>
    void Resolve()
    {
        Sprite? found = null;
        if (_atlas is not null && _spriteName.Length > 0)
        {
            found = _atlas.GetSprite(_spriteName);
            if (found is null)
                Log.Warning($"The atlas '{_atlas.Name}' has no sprite '{_spriteName}'; '{Name}' shows nothing.");
        }
        _sprite = found;
        MarkAsChanged();
    }

    /// <inheritdoc/>
    protected override void OnFill(WidgetGeometry g)
    {
        Sprite? sprite = _sprite;
        if (sprite is null)
            return;
        Rect r = LocalRect;
        Rect uv = sprite.UV;
        // Starts at the right edge with a negative width, so u falls as x rises: x 0.25 with width
        // 0.5 becomes x 0.75 with width -0.5. The fill methods must keep that sign.
        if (_flipX)
            uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        switch (_type)
        {
            // A sliced sprite without borders fails this guard and reaches the default case, a
            // single stretched quad.
            case SpriteType.Sliced when !sprite.Border.IsEmpty:
                FillSliced(g, sprite, r, uv);
                break;
            case SpriteType.Tiled:
                FillTiled(g, sprite, r, uv);
                break;
            case SpriteType.Filled:
                FillFilled(g, sprite.Texture, r, uv);
                break;
            default:
                g.Quad(sprite.Texture, r, uv, Color.White);
                break;
        }
    }

    void FillSliced(WidgetGeometry g, Sprite sprite, Rect r, Rect uv)
    {
        SpriteBorder b = sprite.Border;
        float l = b.Left * _pixelSize, rt = b.Right * _pixelSize, bt = b.Bottom * _pixelSize, t = b.Top * _pixelSize;
        // A rectangle smaller than its borders shrinks the borders evenly rather than folding over.
        if (l + rt > r.Width && l + rt > 0f)
        {
            // Borders of 30 and 10 in a width of 20 give k = 0.5, so 15 and 5; the middle column
            // then has no width and is skipped below.
            float k = r.Width / (l + rt);
            l *= k;
            rt *= k;
        }
        if (bt + t > r.Height && bt + t > 0f)
        {
            float k = r.Height / (bt + t);
            bt *= k;
            t *= k;
        }
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - rt, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bt, r.YMax - t, r.YMax];
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float sign = uv.Width < 0f ? -1f : 1f;
        // Border texels are divided by the whole texture's size, since these are texture
        // coordinates: 8 texels of a 256-wide texture are 0.03125. PixelSize changes only the size
        // on screen, so it has no part here.
        Span<float> us = [uv.XMin, uv.XMin + (sign * b.Left / tw), uv.XMax - (sign * b.Right / tw), uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + (b.Bottom / th), uv.YMax - (b.Top / th), uv.YMax];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                // Drops cells without area, such as the column of a zero border.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y])
                    continue;
                g.Quad(sprite.Texture, Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), Color.White);
            }
        }
    }

    void FillTiled(WidgetGeometry g, Sprite sprite, Rect r, Rect uv)
    {
        float tw = sprite.Rect.Width * _pixelSize, th = sprite.Rect.Height * _pixelSize;
        if (tw <= 0.01f || th <= 0.01f)
            return;
        // Bounded so a tiny tile on a huge rectangle cannot ask for millions of quads.
        int nx = (int)MathF.Ceiling(r.Width / tw), ny = (int)MathF.Ceiling(r.Height / th);
        // The product is taken as long so that it cannot overflow int. 64 by 64 tiles still pass;
        // 100 by 50 become one stretched quad.
        if ((long)nx * ny > 4096)
        {
            g.Quad(sprite.Texture, r, uv, Color.White);
            return;
        }
        for (float y = r.YMin; y < r.YMax; y += th)
        {
            float y1 = MathF.Min(y + th, r.YMax);
            float fv = (y1 - y) / th;
            for (float x = r.XMin; x < r.XMax; x += tw)
            {
                float x1 = MathF.Min(x + tw, r.XMax);
                // A cut tile shows the same fraction of the picture as of its size: 40-wide tiles
                // across 100 leave 20 for the third, so fu is 0.5.
                float fu = (x1 - x) / tw;
                g.Quad(sprite.Texture, Rect.MinMax(x, y, x1, y1), new Rect(uv.X, uv.Y, uv.Width * fu, uv.Height * fv), Color.White);
            }
        }
    }

    void FillFilled(WidgetGeometry g, Texture2D texture, Rect r, Rect uv)
    {
        float a = _fillAmount;
        if (a <= 0f)
            return;
        switch (_fillDirection)
        {
            case FillDirection.Horizontal:
                {
                    float w = r.Width * a;
                    // At 0.25 a width of 200 shows 0 to 50, or 150 to 200 when inverted. MapUV
                    // crops the picture to match, so it is uncovered rather than squeezed.
                    Rect part = _invert ? Rect.MinMax(r.XMax - w, r.YMin, r.XMax, r.YMax) : new Rect(r.X, r.Y, w, r.Height);
                    g.Quad(texture, part, MapUV(part, r, uv), Color.White);
                    break;
                }
            case FillDirection.Vertical:
                {
                    float h = r.Height * a;
                    Rect part = _invert ? Rect.MinMax(r.XMin, r.YMax - h, r.XMax, r.YMax) : new Rect(r.X, r.Y, r.Width, h);
                    g.Quad(texture, part, MapUV(part, r, uv), Color.White);
                    break;
                }
            default:
                FillRadial(g, texture, r, uv, a);
                break;
        }
    }

    void FillRadial(WidgetGeometry g, Texture2D texture, Rect r, Rect uv, float amount)
    {
        if (amount >= 1f)
        {
            g.Quad(texture, r, uv, Color.White);
            return;
        }
        Vector2 c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float end = amount * MathF.Tau;
        // The fan's rim: the start at the top, every corner passed, the end; each point on the rectangle's edge.
        float corner = MathF.Atan2(hw, hh);
        // Angles run clockwise from the top, so these are the top right, bottom right, bottom left
        // and top left corners. The loop relies on their ascending order.
        Span<float> stops = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        Vector2 prev = Edge(0f, c, hw, hh);
        int si = 0;
        while (true)
        {
            // Stopping at each corner keeps the rim on the rectangle; one straight edge past a
            // corner would cut it off. On a square, 0.3 ends at 108 degrees, giving triangles from
            // 0 to 45 and 45 to 108.
            float angle = si < 4 && stops[si] < end ? stops[si] : end;
            Vector2 next = Edge(angle, c, hw, hh);
            Vector2 p0 = prev, p1 = next;
            if (_invert)
            {
                // Only the copies are mirrored; prev stays unmirrored for the next step.
                p0 = Mirror(p0, c);
                p1 = Mirror(p1, c);
            }
            g.Triangle(texture, V(c, r, uv), V(p0, r, uv), V(p1, r, uv));
            prev = next;
            if (angle >= end)
                break;
            si++;
        }
    }

    static Vector2 Mirror(Vector2 p, Vector2 c) => new((2f * c.X) - p.X, p.Y);

    static Vector2 Edge(float angle, Vector2 c, float hw, float hh)
    {
        float dx = MathF.Sin(angle), dy = MathF.Cos(angle);
        // The ray leaves through whichever side it meets first, hence the smaller distance. A
        // component near zero never meets its side and counts as infinitely far, which also avoids
        // dividing by zero.
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(c.X + (dx * t), c.Y + (dy * t));
    }

    static DrawVertex V(Vector2 p, Rect r, Rect uv)
    {
        // A rectangle without width maps to the start of the uv instead of dividing by zero.
        float u = uv.X + ((r.Width > 0f ? (p.X - r.X) / r.Width : 0f) * uv.Width);
        float v = uv.Y + ((r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f) * uv.Height);
        return new DrawVertex(p, new Vector2(u, v), Color.White);
    }

    static Rect MapUV(Rect part, Rect whole, Rect uv)
    {
        // Carries the part's relative position over to the uv: 0 to 50 of a 200-wide whole, with
        // uv x 0.5 and width 0.4, gives u from 0.5 to 0.6.
        float u0 = uv.X + ((part.XMin - whole.XMin) / whole.Width * uv.Width), u1 = uv.X + ((part.XMax - whole.XMin) / whole.Width * uv.Width);
        float v0 = uv.Y + ((part.YMin - whole.YMin) / whole.Height * uv.Height), v1 = uv.Y + ((part.YMax - whole.YMin) / whole.Height * uv.Height);
        return Rect.MinMax(u0, v0, u1, v1);
    }
}
