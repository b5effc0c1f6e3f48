using System.Numerics;
using System.Text;

namespace Stage;

/// <summary>
/// Draws text in a TrueType font at its object's transform: one font pixel is one world unit (scale the
/// object to change that), lines split at line feeds, aligned, and placed by <see cref="Anchor"/>.
/// An outline or a drop shadow keeps it readable over busy pictures.
/// </summary>
public sealed class TextRenderer : Renderer
{
    static readonly Vector2[] OutlineDirections =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    readonly List<(Vector2 Pos, Glyph Glyph)> _layout = new();
    DrawVertex[] _vertices = new DrawVertex[64];
    string _laidText = string.Empty;
    Font? _laidFont;
    int _laidSize;
    TextAlignment _laidAlignment;
    Vector2 _blockSize;

    /// <summary>The text (line feeds start new lines).</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>The font (null: nothing is drawn).</summary>
    public Font? Font { get; set; }

    /// <summary>Pixels per em.</summary>
    public int FontSize { get; set; } = 24;

    /// <summary>The colour of the letters.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How lines line up.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The point of the text block on the object's position, as fractions (0.5, 0.5 is the centre; (0, 0) the lower left).</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Colour of the outline.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in font pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Colour of the drop shadow.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Drop-shadow offset in font pixels (y up); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>Size of the text block in font pixels.</summary>
    public Vector2 Size
    {
        get
        {
            Layout();
            return _blockSize;
        }
    }

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            Layout();
            Vector2 lo = -Anchor * _blockSize, hi = lo + _blockSize;
            Matrix4x4 m = Transform.LocalToWorld;
            Vector3 a = Vector3.Transform(new Vector3(lo, 0f), m), b = Vector3.Transform(new Vector3(hi.X, lo.Y, 0f), m);
            Vector3 c = Vector3.Transform(new Vector3(hi, 0f), m), d = Vector3.Transform(new Vector3(lo.X, hi.Y, 0f), m);
            return Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        if (Font is null || Text.Length == 0)
            return;
        Layout();
        FontAtlas atlas = Font.GetAtlas(FontSize);
        var state = new DrawState(atlas.Texture, ShaderKind);
        Color tint = Material.Color;
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0f)
            Emit(context, ShadowOffset, ShadowColor * tint, state);
        if (OutlineWidth > 0f && OutlineColor.A > 0f)
        {
            foreach (Vector2 d in OutlineDirections)
                Emit(context, d * OutlineWidth, OutlineColor * tint, state);
        }
        Emit(context, Vector2.Zero, Color * tint, state);
    }

    void Emit(DrawContext context, Vector2 offset, Color color, in DrawState state)
    {
        int needed = _layout.Count * 6;
        if (_vertices.Length < needed)
            _vertices = new DrawVertex[needed * 2];
        Matrix4x4 m = Transform.LocalToWorld;
        Texture2D tex = state.Texture!;
        float tw = tex.Width, th = tex.Height;
        Vector2 origin = (-Anchor * _blockSize) + offset;
        int n = 0;
        foreach (var (pos, g) in _layout)
        {
            Vector2 p0 = origin + pos + new Vector2(g.OffsetX, g.OffsetY), p1 = p0 + g.Rect.Size;
            Vector2 ll = context.ToDevice(Vector3.Transform(new Vector3(p0, 0f), m));
            Vector2 lr = context.ToDevice(Vector3.Transform(new Vector3(p1.X, p0.Y, 0f), m));
            Vector2 ur = context.ToDevice(Vector3.Transform(new Vector3(p1, 0f), m));
            Vector2 ul = context.ToDevice(Vector3.Transform(new Vector3(p0.X, p1.Y, 0f), m));
            float u0 = g.Rect.XMin / tw, u1 = g.Rect.XMax / tw, v0 = g.Rect.YMin / th, v1 = g.Rect.YMax / th;
            _vertices[n++] = new DrawVertex(ll, new Vector2(u0, v0), color);
            _vertices[n++] = new DrawVertex(lr, new Vector2(u1, v0), color);
            _vertices[n++] = new DrawVertex(ur, new Vector2(u1, v1), color);
            _vertices[n++] = new DrawVertex(ur, new Vector2(u1, v1), color);
            _vertices[n++] = new DrawVertex(ul, new Vector2(u0, v1), color);
            _vertices[n++] = new DrawVertex(ll, new Vector2(u0, v0), color);
        }
        context.Device.DrawTriangles(_vertices.AsSpan(0, n), state);
    }

    void Layout()
    {
        if (Font is null)
        {
            _layout.Clear();
            _blockSize = Vector2.Zero;
            return;
        }
        if (ReferenceEquals(_laidText, Text) && _laidFont == Font && _laidSize == FontSize && _laidAlignment == Alignment)
            return;
        _laidText = Text;
        _laidFont = Font;
        _laidSize = FontSize;
        _laidAlignment = Alignment;
        _layout.Clear();
        FontAtlas atlas = Font.GetAtlas(FontSize);
        string[] lines = Text.Split('\n');
        float[] widths = new float[lines.Length];
        float widest = 0f;
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (Rune r in lines[i].EnumerateRunes())
                widths[i] += atlas.GetGlyph(r.Value).Advance;
            widest = Math.Max(widest, widths[i]);
        }
        _blockSize = new Vector2(widest, lines.Length * atlas.LineHeight);
        // Baselines from the top of the block, which is at y = block height (the block's lower left is 0, 0).
        float baseline = _blockSize.Y - atlas.LineHeight + (-atlas.Descent) + ((atlas.LineHeight - (atlas.Ascent - atlas.Descent)) * 0.5f);
        for (int i = 0; i < lines.Length; i++)
        {
            float x = Alignment switch
            {
                TextAlignment.Center => (widest - widths[i]) * 0.5f,
                TextAlignment.Right => widest - widths[i],
                _ => 0f,
            };
            foreach (Rune r in lines[i].EnumerateRunes())
            {
                Glyph g = atlas.GetGlyph(r.Value);
                if (g.Rect.Width > 0f)
                    _layout.Add((new Vector2(x, baseline), g));
                x += g.Advance;
            }
            baseline -= atlas.LineHeight;
        }
    }
}
