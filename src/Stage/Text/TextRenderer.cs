using System.Numerics;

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

    readonly LaidOutText _laid = new();
    DrawVertex[] _vertices = new DrawVertex[64];
    string? _laidText;
    TextLayoutSettings? _laidSettings;
    int _laidFontsVersion;
    Vector2 _blockSize;

    /// <summary>The text (line feeds start new lines).</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>The font (null: nothing is drawn unless <see cref="Fonts"/> is set).</summary>
    public Font? Font { get; set; }

    /// <summary>A font set with bold, italic and fallback faces for other scripts; when set it is used instead of <see cref="Font"/>.</summary>
    public FontSet? Fonts { get; set; }

    /// <summary>Width at which lines wrap, in font pixels; infinite keeps each line whole.</summary>
    public float MaxWidth { get; set; } = float.PositiveInfinity;

    /// <summary>Whether <c>[b]</c> and <c>[i]</c> in the text switch bold and italic.</summary>
    public bool Markup { get; set; }

    /// <summary>The text's language tag (such as "ja" or "ar"), which picks fallback fonts; null guesses from the text.</summary>
    public string? Language { get; set; }

    /// <summary>The laid-out text as last drawn or measured.</summary>
    public LaidOutText Laid
    {
        get
        {
            Layout();
            return _laid;
        }
    }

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
        if ((Fonts is null && Font is null) || Text.Length == 0)
            return;
        Layout();
        if (_laid.Glyphs.Length == 0)
            return;
        Color tint = Material.Color;
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0f)
            Emit(context, ShadowOffset, ShadowColor * tint);
        if (OutlineWidth > 0f && OutlineColor.A > 0f)
        {
            foreach (Vector2 d in OutlineDirections)
                Emit(context, d * OutlineWidth, OutlineColor * tint);
        }
        Emit(context, Vector2.Zero, Color * tint);
    }

    void Emit(DrawContext context, Vector2 offset, Color color)
    {
        Matrix4x4 m = Transform.LocalToWorld;
        Vector2 origin = (-Anchor * _blockSize) + offset;
        ReadOnlySpan<PositionedGlyph> glyphs = _laid.Glyphs;
        foreach (GlyphRun run in _laid.Runs)
        {
            int needed = run.Count * 6;
            if (_vertices.Length < needed)
                _vertices = new DrawVertex[needed * 2];
            Texture2D tex = run.Texture;
            float tw = tex.Width, th = tex.Height;
            int n = 0;
            for (int i = run.Start; i < run.Start + run.Count; i++)
            {
                PositionedGlyph g = glyphs[i];
                Vector2 p0 = origin + new Vector2(g.Destination.X, g.Destination.Y), p1 = p0 + g.Destination.Size;
                // A slanted (synthesised italic) glyph leans its top edge to the right.
                float lean = g.Shear * g.Destination.Height;
                Vector2 ll = context.ToDevice(Vector3.Transform(new Vector3(p0, 0f), m));
                Vector2 lr = context.ToDevice(Vector3.Transform(new Vector3(p1.X, p0.Y, 0f), m));
                Vector2 ur = context.ToDevice(Vector3.Transform(new Vector3(p1.X + lean, p1.Y, 0f), m));
                Vector2 ul = context.ToDevice(Vector3.Transform(new Vector3(p0.X + lean, p1.Y, 0f), m));
                Rect r = g.Source;
                float u0 = r.XMin / tw, u1 = r.XMax / tw, v0 = r.YMin / th, v1 = r.YMax / th;
                _vertices[n++] = new DrawVertex(ll, new Vector2(u0, v0), color);
                _vertices[n++] = new DrawVertex(lr, new Vector2(u1, v0), color);
                _vertices[n++] = new DrawVertex(ur, new Vector2(u1, v1), color);
                _vertices[n++] = new DrawVertex(ur, new Vector2(u1, v1), color);
                _vertices[n++] = new DrawVertex(ul, new Vector2(u0, v1), color);
                _vertices[n++] = new DrawVertex(ll, new Vector2(u0, v0), color);
            }
            context.Device.DrawTriangles(_vertices.AsSpan(0, n), new DrawState(tex, ShaderKind));
        }
    }

    void Layout()
    {
        FontSet? fonts = Fonts ?? Font?.AsSet;
        if (fonts is null)
        {
            _laid.Clear();
            _laidSettings = null;
            _blockSize = Vector2.Zero;
            return;
        }
        if (_laidSettings is not null && ReferenceEquals(_laidText, Text) && ReferenceEquals(_laidSettings.Fonts, fonts) && _laidSettings.FontSize == FontSize &&
            _laidSettings.Alignment == Alignment && _laidSettings.MaxWidth.Equals(MaxWidth) && _laidSettings.Markup == Markup &&
            _laidSettings.Language == Language && _laidFontsVersion == fonts.Version && !_laid.IsStale)
            return;
        _laidSettings = new TextLayoutSettings(fonts, FontSize) { Alignment = Alignment, MaxWidth = MaxWidth, Markup = Markup, Language = Language };
        _laidText = Text;
        _laidFontsVersion = fonts.Version;
        TextLayout.Layout(Text, _laidSettings, _laid);
        _blockSize = new Vector2(float.IsFinite(MaxWidth) ? Math.Max(MaxWidth, _laid.Size.X) : _laid.Size.X, _laid.Size.Y);
    }
}
