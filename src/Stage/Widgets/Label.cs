using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// Text in the UI, laid out by <see cref="TextLayout"/> inside the widget's rectangle: wrapped to the
/// width, then grown in height, cut, shrunk or ended with an ellipsis as <see cref="Overflow"/> says,
/// or sized to the text with <see cref="AutoWidth"/>. <c>[b]</c> and <c>[i]</c> mark bold and italic,
/// line feeds start lines, right-to-left scripts read right to left. The layout runs only when the
/// text or a setting changed.
/// </summary>
public sealed class Label : Widget
{
    static readonly Vector2[] OutlineDirections =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    readonly LaidOutText _laid = new();
    string _text = string.Empty;
    FontSet? _fonts;
    int _fontSize = 24;
    TextAlignment _alignment = TextAlignment.Left;
    TextOverflow _overflow = TextOverflow.Grow;
    bool _autoWidth;
    bool _markup = true;
    bool _followsDirection = true;
    string? _language;
    float _lineSpacing = 1f;
    LabelEffect _effect;
    Color _effectColor = Color.Black;
    Vector2 _effectDistance = new(1f, -1f);
    TextLayoutSettings? _settings;
    bool _layoutDirty = true;
    int _fontsVersion = -1;
    bool _inLayout;

    sealed class RunState
    {
        public FontSet? DefaultFonts;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The fonts labels use when none is set (the game's theme sets it once).</summary>
    public static FontSet? DefaultFonts
    {
        get => InScope.DefaultFonts;
        set => InScope.DefaultFonts = value;
    }

    /// <summary>The text.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(value, _text, StringComparison.Ordinal))
                return;
            _text = value;
            Relayout();
        }
    }

    /// <summary>The fonts (null: <see cref="DefaultFonts"/>).</summary>
    public FontSet? Fonts
    {
        get => _fonts;
        set
        {
            if (ReferenceEquals(value, _fonts))
                return;
            _fonts = value;
            Resettle();
        }
    }

    /// <summary>Pixels per em, in UI units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => SetSetting(ref _fontSize, Math.Max(1, value));
    }

    /// <summary>How lines line up inside the width.</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => SetSetting(ref _alignment, value);
    }

    /// <summary>What happens to text that does not fit: grow (the label's height follows the text), wrap and cut, shrink, or ellipsis.</summary>
    public TextOverflow Overflow
    {
        get => _overflow;
        set => SetSetting(ref _overflow, value);
    }

    /// <summary>The label's width and height follow the text, which never wraps.</summary>
    public bool AutoWidth
    {
        get => _autoWidth;
        set => SetSetting(ref _autoWidth, value);
    }

    /// <summary>Whether <c>[b]</c> and <c>[i]</c> switch bold and italic.</summary>
    public bool Markup
    {
        get => _markup;
        set => SetSetting(ref _markup, value);
    }

    /// <summary>Whether a right-to-left paragraph mirrors the alignment (on by default).</summary>
    public bool AlignmentFollowsDirection
    {
        get => _followsDirection;
        set => SetSetting(ref _followsDirection, value);
    }

    /// <summary>The text's language tag (orders fallback fonts, sets the direction); null guesses from the text.</summary>
    public string? Language
    {
        get => _language;
        set
        {
            if (value == _language)
                return;
            _language = value;
            Resettle();
        }
    }

    /// <summary>Distance between baselines as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetSetting(ref _lineSpacing, value);
    }

    /// <summary>Shadow or outline behind the letters.</summary>
    public LabelEffect Effect
    {
        get => _effect;
        set
        {
            if (value == _effect)
                return;
            _effect = value;
            MarkAsChanged();
        }
    }

    /// <summary>Colour of the shadow or outline.</summary>
    public Color EffectColor
    {
        get => _effectColor;
        set
        {
            if (value == _effectColor)
                return;
            _effectColor = value;
            MarkAsChanged();
        }
    }

    /// <summary>Offset of the shadow, or thickness of the outline, in UI units.</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set
        {
            if (value == _effectDistance)
                return;
            _effectDistance = value;
            MarkAsChanged();
        }
    }

    /// <summary>The laid-out text (lines, glyphs, caret positions); laid out now if out of date.</summary>
    public LaidOutText Layout
    {
        get
        {
            EnsureLayout();
            return _laid;
        }
    }

    /// <summary>The size the text takes, in UI units (its widest line by its lines' height).</summary>
    public Vector2 PrintedSize
    {
        get
        {
            EnsureLayout();
            return _laid.Size;
        }
    }

    /// <summary>The width the text takes.</summary>
    public float MeasuredWidth => PrintedSize.X;

    /// <summary>Whether text was left out (cut lines or an ellipsis).</summary>
    public bool Truncated
    {
        get
        {
            EnsureLayout();
            return _laid.Truncated;
        }
    }

    /// <summary>Where the caret before a character of the text stands, in local space: x and the line's baseline and top.</summary>
    public (Vector2 Bottom, Vector2 Top) CaretAt(int sourceIndex)
    {
        EnsureLayout();
        Vector2 origin = BlockOrigin();
        var (x, line) = _laid.CaretPosition(sourceIndex);
        float lineHeight = _laid.LineHeight > 0f ? _laid.LineHeight : _fontSize;
        float baseline = _laid.Lines.Length > 0 ? _laid.Lines[Math.Min(line, _laid.Lines.Length - 1)].Baseline : _laid.Size.Y - (lineHeight * 0.8f);
        float bottom = baseline - (lineHeight * 0.2f);
        return (origin + new Vector2(x, bottom), origin + new Vector2(x, bottom + lineHeight));
    }

    /// <inheritdoc/>
    protected override void OnResized()
    {
        // Only the dimensions the layout depends on send it round again; a label that sizes itself
        // to its text must not lay out again because it just did.
        if (_inLayout)
            return;
        bool widthMatters = !_autoWidth;
        bool heightMatters = !_autoWidth && _overflow != TextOverflow.Grow;
        if (widthMatters || heightMatters)
            Resettle();
    }

    /// <inheritdoc/>
    protected override void OnWidgetEnabled() => EnsureLayout();

    internal override bool DrawsText => true;

    internal override bool IsOutdated
    {
        get
        {
            FontSet? fonts = _fonts ?? DefaultFonts;
            return _layoutDirty || _laid.IsStale || (fonts is not null && fonts.Version != _fontsVersion);
        }
    }

    /// <inheritdoc/>
    protected override void OnFill(WidgetGeometry g)
    {
        EnsureLayout();
        ReadOnlySpan<PositionedGlyph> glyphs = _laid.Glyphs;
        if (glyphs.Length == 0)
            return;
        Vector2 origin = BlockOrigin();
        switch (_effect)
        {
            case LabelEffect.Shadow:
                Glyphs(g, glyphs, origin + _effectDistance, _effectColor);
                break;
            case LabelEffect.Outline:
                foreach (Vector2 d in OutlineDirections)
                    Glyphs(g, glyphs, origin + (d * new Vector2(MathF.Abs(_effectDistance.X), MathF.Abs(_effectDistance.Y))), _effectColor);
                break;
        }
        Glyphs(g, glyphs, origin, Color.White);
    }

    static void Glyphs(WidgetGeometry g, ReadOnlySpan<PositionedGlyph> glyphs, Vector2 origin, Color color)
    {
        foreach (PositionedGlyph glyph in glyphs)
        {
            Texture2D t = glyph.Texture;
            Rect s = glyph.Source, d = glyph.Destination;
            var uv = new Rect(s.X / t.Width, s.Y / t.Height, s.Width / t.Width, s.Height / t.Height);
            float x0 = origin.X + d.XMin, x1 = origin.X + d.XMax, y0 = origin.Y + d.YMin, y1 = origin.Y + d.YMax;
            float shear = glyph.Shear * d.Height;
            g.Quad(t, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1 + shear, y1), new Vector2(x0 + shear, y1), uv, color);
        }
    }

    Vector2 BlockOrigin()
    {
        Rect r = LocalRect;
        float h = _laid.Size.Y;
        float y = Pivot.IsTop() ? r.YMax - h : Pivot.IsBottom() ? r.YMin : r.Center.Y - (h * 0.5f);
        float x = r.XMin;
        if (!float.IsFinite(CurrentSettings()?.MaxWidth ?? 0f))
        {
            // Unbounded lines are aligned inside the text's own width; place that block in the rectangle.
            float w = _laid.Size.X;
            x = _alignment == TextAlignment.Center ? r.Center.X - (w * 0.5f) : _alignment == TextAlignment.Right ? r.XMax - w : r.XMin;
        }
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    void SetSetting<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Resettle();
    }

    void Resettle()
    {
        _settings = null;
        Relayout();
    }

    void Relayout()
    {
        _layoutDirty = true;
        MarkAsChanged();
        // A label that sizes itself settles at once, so code that sets a text and then reads the
        // label's size (to place the next widget) sees the new size.
        if ((_autoWidth || _overflow == TextOverflow.Grow) && !_inLayout && IsActiveAndEnabled)
            EnsureLayout();
    }

    TextLayoutSettings? CurrentSettings()
    {
        FontSet? fonts = _fonts ?? DefaultFonts;
        if (fonts is null)
            return null;
        if (_settings is not null && ReferenceEquals(_settings.Fonts, fonts))
            return _settings;
        _settings = new TextLayoutSettings(fonts, _fontSize)
        {
            MaxWidth = _autoWidth ? float.PositiveInfinity : Math.Max(1, Width),
            MaxHeight = _autoWidth || _overflow == TextOverflow.Grow ? float.PositiveInfinity : Math.Max(1, Height),
            Overflow = _autoWidth ? TextOverflow.Grow : _overflow,
            Alignment = _alignment,
            AlignmentFollowsDirection = _followsDirection,
            Markup = _markup,
            Language = _language,
            LineSpacing = _lineSpacing,
        };
        return _settings;
    }

    void EnsureLayout()
    {
        TextLayoutSettings? settings = CurrentSettings();
        if (settings is null)
        {
            if (_layoutDirty)
            {
                _layoutDirty = false;
                Log.Warning($"The label '{Name}' has no fonts (and no default fonts are set); it shows nothing.");
            }
            return;
        }
        if (!_layoutDirty && !_laid.IsStale && settings.Fonts.Version == _fontsVersion)
            return;
        _layoutDirty = false;
        _fontsVersion = settings.Fonts.Version;
        TextLayout.Layout(_text, settings, _laid);
        MarkAsChanged();
        _inLayout = true;
        try
        {
            Vector2 size = _laid.Size;
            if (_autoWidth)
                SetSize((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
            else if (_overflow == TextOverflow.Grow)
                Height = (int)MathF.Ceiling(size.Y);
        }
        finally
        {
            _inLayout = false;
        }
    }
}
