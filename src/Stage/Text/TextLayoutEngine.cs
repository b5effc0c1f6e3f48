using System.Runtime.InteropServices;

namespace Stage;

/// <summary>
/// The working parts of <see cref="TextLayout"/>: one instance per thread keeps its buffers between
/// calls, so laying out text makes no garbage once they have grown. Shaping is done in ems, once per
/// call, so shrinking to fit only breaks and places lines again at each size.
/// </summary>
internal sealed partial class TextLayoutEngine
{
    [ThreadStatic]
    static TextLayoutEngine? _instance;

    TextLayoutSettings _settings = null!;

    // Plain text (markup removed) and, per plain character, what the layout knows about it.
    readonly List<char> _plain = new();
    readonly List<int> _source = new();
    readonly List<byte> _style = new();
    readonly List<byte> _level = new();
    readonly List<int> _faceOf = new();
    readonly List<(Font Font, bool Slant)> _faces = new();
    readonly List<int> _orderFaces = new();
    readonly List<float> _advance = new();
    readonly List<bool> _clusterStart = new();
    readonly List<bool> _breakAfter = new();
    readonly List<ScriptClass> _scriptOf = new();
    readonly List<(int Start, int End, bool RightToLeft)> _paragraphs = new();
    readonly List<TextRun> _runs = new();
    readonly List<ShapedGlyph> _glyphs = new();
    readonly List<ShapedGlyph> _ellipsis = new();
    readonly List<LayoutLine> _lines = new();
    readonly List<FontSet> _order = new();
    (FontSet? Fonts, int Version, string? Language, string? Hint) _orderFor;
    readonly List<(int Run, int From, int To)> _pieces = new();
    Font _ellipsisFont = null!;
    float _ellipsisWidth;
    int _sourceLength;

    const byte Bold = 1, Italic = 2;

    /// <summary>This thread's engine.</summary>
    internal static TextLayoutEngine Current => _instance ??= new TextLayoutEngine();

    /// <summary>Set when the native shaper cannot be loaded: text is then laid out one glyph per character.</summary>
    internal bool ShaperMissing { get; set; }

    public static void Run(string text, TextLayoutSettings settings, LaidOutText into) => Current.Lay(text, settings, into);

    void Lay(string text, TextLayoutSettings s, LaidOutText into)
    {
        _settings = s;
        _sourceLength = text.Length;
        into.Clear();
        ReadMarkup(text);
        FindParagraphs();
        CollectionsMarshal.SetCount(_level, _plain.Count);
        CollectionsMarshal.AsSpan(_level).Clear();
        foreach (var p in _paragraphs)
            ResolveLevels(p.Start, p.End, p.RightToLeft);
        ChooseFonts();
        Shape();
        FindBreaks();
        int size = Math.Clamp(s.FontSize, 4, 512);
        bool fits = true;
        if (s.Overflow == TextOverflow.ShrinkToFit)
        {
            int min = Math.Clamp(s.MinFontSize, 4, size);
            while (!(fits = Fits(size)) && size > min)
                size--;
        }
        Place(size, into);
        if (!fits)
            into.Truncated = true;
        into.RightToLeft = _paragraphs.Count > 0 && _paragraphs[0].RightToLeft;
    }

    /// <summary>Whether the whole text fits the box at a size without a word broken in two.</summary>
    bool Fits(int size)
    {
        BreakLines(size);
        foreach (LayoutLine line in _lines)
        {
            // Thai has no spaces to break at, so a cut inside a Thai run is how it wraps, not a sign it does not fit.
            if (line.Forced && !(line.End > 0 && Scripts.Of(_plain[line.End - 1]) == ScriptClass.Thai))
                return false;
        }
        float lineHeight = LineHeightAt(size);
        return _lines.Count * lineHeight <= _settings.MaxHeight + 0.01f;
    }

    float LineHeightAt(int size) => _settings.Fonts.Regular.LineHeightAt(size) * Math.Max(0.1f, _settings.LineSpacing);
}
