using System.Runtime.InteropServices;
using System.Text;

namespace Stage;

/// <summary>Markup, paragraphs, bidi levels, font choice and shaping: everything that does not depend on the size.</summary>
internal sealed partial class TextLayoutEngine
{
    static readonly string[] Tags = ["[b]", "[/b]", "[i]", "[/i]"];
    HarfBuzzSharp.Buffer? _buffer;
    string? _languageTag;
    HarfBuzzSharp.Language? _language;

    HarfBuzzSharp.Buffer Buffer => _buffer ??= new HarfBuzzSharp.Buffer();

    void ReadMarkup(string text)
    {
        _plain.Clear();
        _source.Clear();
        _style.Clear();
        int bold = 0, italic = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '[' && _settings.Markup)
            {
                int tag = MatchTag(text, i);
                if (tag >= 0)
                {
                    switch (tag)
                    {
                        case 0: bold++; break;
                        case 1: bold = Math.Max(0, bold - 1); break;
                        case 2: italic++; break;
                        default: italic = Math.Max(0, italic - 1); break;
                    }
                    i += Tags[tag].Length - 1;
                    continue;
                }
            }
            if (c == '\r')
                continue;
            _plain.Add(c == '\t' ? ' ' : c);
            _source.Add(i);
            _style.Add((byte)((bold > 0 ? Bold : 0) | (italic > 0 ? Italic : 0)));
        }
    }

    static int MatchTag(string text, int at)
    {
        for (int t = 0; t < Tags.Length; t++)
        {
            string tag = Tags[t];
            if (string.CompareOrdinal(text, at, tag, 0, tag.Length) == 0 ||
                (at + tag.Length <= text.Length && text.AsSpan(at, tag.Length).Equals(tag, StringComparison.OrdinalIgnoreCase)))
                return t;
        }
        return -1;
    }

    void FindParagraphs()
    {
        _paragraphs.Clear();
        int start = 0;
        for (int i = 0; i <= _plain.Count; i++)
        {
            if (i < _plain.Count && _plain[i] != '\n')
                continue;
            _paragraphs.Add((start, i, ParagraphIsRightToLeft(start, i)));
            start = i + 1;
        }
    }

    bool ParagraphIsRightToLeft(int start, int end)
    {
        if (_settings.Direction != TextDirection.Auto)
            return _settings.Direction == TextDirection.RightToLeft;
        for (int i = start; i < end; i++)
        {
            BidiClass b = Scripts.Bidi(CodePointAt(i));
            if (b == BidiClass.Left)
                return false;
            if (b == BidiClass.Right)
                return true;
        }
        return Scripts.IsRightToLeftLanguage(_settings.Language);
    }

    /// <summary>The character at a plain index (a whole surrogate pair at its high half; its low half reads as a mark).</summary>
    int CodePointAt(int i)
    {
        char c = _plain[i];
        if (char.IsHighSurrogate(c) && i + 1 < _plain.Count && char.IsLowSurrogate(_plain[i + 1]))
            return char.ConvertToUtf32(c, _plain[i + 1]);
        return char.IsLowSurrogate(c) ? 0x200D : c;
    }

    /// <summary>
    /// A bidi pass enough for right-to-left paragraphs with numbers and Latin words in them, and Arabic
    /// inside left-to-right text: strong letters set their level, numbers read left to right inside
    /// right-to-left text, neutrals between two of the same direction take it, others the paragraph's.
    /// </summary>
    void ResolveLevels(int start, int end, bool rtl)
    {
        byte baseLevel = (byte)(rtl ? 1 : 0);
        int n = end - start;
        Span<BidiClass> classes = n <= 512 ? stackalloc BidiClass[n] : new BidiClass[n];
        for (int i = 0; i < n; i++)
            classes[i] = Scripts.Bidi(CodePointAt(start + i));
        JoinNumbers(start, classes);
        BidiClass prevStrong = rtl ? BidiClass.Right : BidiClass.Left;
        bool prevIsRight = rtl;
        for (int i = 0; i < n; i++)
        {
            byte level;
            switch (classes[i])
            {
                case BidiClass.Left:
                    level = (byte)(rtl ? 2 : 0);
                    prevStrong = BidiClass.Left;
                    prevIsRight = false;
                    break;
                case BidiClass.Right:
                    level = 1;
                    prevStrong = BidiClass.Right;
                    prevIsRight = true;
                    break;
                case BidiClass.Number:
                    level = (byte)(rtl || prevStrong == BidiClass.Right ? 2 : 0);
                    prevIsRight = prevStrong == BidiClass.Right || (rtl && prevStrong != BidiClass.Left);
                    break;
                case BidiClass.Mark:
                    level = i > 0 ? _level[start + i - 1] : baseLevel;
                    break;
                default:
                    bool nextIsRight = NextIsRight(classes, i, rtl, prevStrong);
                    level = prevIsRight == nextIsRight ? (byte)(prevIsRight ? 1 : (rtl ? 2 : 0)) : baseLevel;
                    break;
            }
            SetLevel(start + i, level);
        }
    }

    /// <summary>
    /// Gives a number its inner parts: one separator between two digits ("1,5", "١٫٥"), and percent or
    /// currency signs next to Latin digits ("11%"), so the whole reads left to right as one.
    /// </summary>
    void JoinNumbers(int start, Span<BidiClass> classes)
    {
        int n = classes.Length;
        for (int i = 1; i + 1 < n; i++)
        {
            if (classes[i] == BidiClass.Neutral && classes[i - 1] == BidiClass.Number && classes[i + 1] == BidiClass.Number && Scripts.IsNumberSeparator(_plain[start + i]))
                classes[i] = BidiClass.Number;
        }
        for (int i = 0; i < n; i++)
        {
            if (classes[i] != BidiClass.Neutral || !Scripts.IsNumberTerminator(_plain[start + i]))
                continue;
            int j = i;
            while (j < n && classes[j] == BidiClass.Neutral && Scripts.IsNumberTerminator(_plain[start + j]))
                j++;
            bool before = i > 0 && classes[i - 1] == BidiClass.Number && Scripts.IsEuropeanDigit(LastDigitBefore(start, i, classes));
            bool after = j < n && Scripts.IsEuropeanDigit(_plain[start + j]);
            if (before || after)
                classes[i..j].Fill(BidiClass.Number);
            i = j - 1;
        }
    }

    // The digit a number run ends with, looking past its separators.
    int LastDigitBefore(int start, int i, ReadOnlySpan<BidiClass> classes)
    {
        for (int k = i - 1; k >= 0 && classes[k] == BidiClass.Number; k--)
        {
            if (char.IsDigit(_plain[start + k]))
                return _plain[start + k];
        }
        return 0;
    }

    static bool NextIsRight(ReadOnlySpan<BidiClass> classes, int i, bool rtl, BidiClass prevStrong)
    {
        for (int j = i + 1; j < classes.Length; j++)
        {
            switch (classes[j])
            {
                case BidiClass.Left: return false;
                case BidiClass.Right: return true;
                case BidiClass.Number: return rtl ? prevStrong != BidiClass.Left : prevStrong == BidiClass.Right;
            }
        }
        return rtl;
    }

    void SetLevel(int i, byte level) => _level[i] = level;

    void ChooseFonts()
    {
        _fontOf.Clear();
        _slantOf.Clear();
        FontSet primary = _settings.Fonts;
        foreach (var p in _paragraphs)
        {
            OrderFallbacks(p.Start, p.End);
            Font? prev = null;
            bool prevSlant = false;
            for (int i = p.Start; i < p.End; i++)
            {
                int cp = CodePointAt(i);
                bool bold = (_style[i] & Bold) != 0, italic = (_style[i] & Italic) != 0;
                Font? chosen = null;
                bool slant = false;
                if (prev is not null && (char.IsLowSurrogate(_plain[i]) || (Scripts.FollowsPrevious(cp) && prev.HasGlyph(cp) && (_style[i] == _style[i - 1]))))
                {
                    chosen = prev;
                    slant = prevSlant;
                }
                else
                {
                    for (int k = 0; k < _order.Count; k++)
                    {
                        FontSet set = _order[k];
                        Font face = set.Face(bold, italic, out bool s);
                        if (face.HasGlyph(cp))
                        {
                            chosen = face;
                            slant = s;
                            break;
                        }
                    }
                    if (chosen is null)
                        chosen = prev ?? primary.Face(bold, italic, out slant);
                }
                _fontOf.Add(chosen);
                _slantOf.Add(slant);
                prev = chosen;
                prevSlant = slant;
            }
            if (p.End < _plain.Count)
            {
                // The line feed itself is never drawn.
                _fontOf.Add(primary.Regular);
                _slantOf.Add(false);
            }
        }
    }

    /// <summary>
    /// The order fonts are tried in for a paragraph: the main set, then the fallbacks for the text's
    /// language, then those for a language the paragraph's own letters show (kana: Japanese, hangul:
    /// Korean), then the rest as added.
    /// </summary>
    void OrderFallbacks(int start, int end)
    {
        _order.Clear();
        _order.Add(_settings.Fonts);
        string? hint = null;
        for (int i = start; i < end && hint is null; i++)
        {
            ScriptClass s = Scripts.Of(CodePointAt(i));
            hint = s == ScriptClass.Kana ? "ja" : s == ScriptClass.Hangul ? "ko" : null;
        }
        IReadOnlyList<FontFallback> all = _settings.Fonts.Fallbacks;
        for (int pass = 0; pass < 3; pass++)
        {
            for (int k = 0; k < all.Count; k++)
            {
                FontFallback f = all[k];
                if (_order.Contains(f.Fonts))
                    continue;
                bool take = pass switch
                {
                    0 => Matches(f, _settings.Language),
                    1 => Matches(f, hint),
                    _ => true,
                };
                if (take)
                    _order.Add(f.Fonts);
            }
        }
    }

    static bool Matches(FontFallback f, string? language)
    {
        if (string.IsNullOrEmpty(language))
            return false;
        for (int k = 0; k < f.Languages.Count; k++)
        {
            string tag = f.Languages[k];
            if (language.Equals(tag, StringComparison.OrdinalIgnoreCase) ||
                (language.Length > tag.Length && language[tag.Length] is '-' or '_' && language.StartsWith(tag, StringComparison.OrdinalIgnoreCase)))
                return true;
        }
        return false;
    }

    void Shape()
    {
        _runs.Clear();
        _glyphs.Clear();
        _advance.Clear();
        _clusterStart.Clear();
        for (int i = 0; i < _plain.Count; i++)
        {
            _advance.Add(0f);
            _clusterStart.Add(false);
        }
        foreach (var p in _paragraphs)
        {
            int runStart = p.Start;
            ScriptClass runScript = ScriptClass.Common;
            for (int i = p.Start; i <= p.End; i++)
            {
                ScriptClass s = i < p.End ? Scripts.Of(CodePointAt(i)) : ScriptClass.Common;
                bool split = i == p.End || (i > runStart && (
                    !ReferenceEquals(_fontOf[i], _fontOf[i - 1]) || _slantOf[i] != _slantOf[i - 1] || _level[i] != _level[i - 1] ||
                    (s != ScriptClass.Common && runScript != ScriptClass.Common && s != runScript && !char.IsLowSurrogate(_plain[i]))));
                if (split && i > runStart)
                {
                    ShapeRun(p.Start, p.End, runStart, i);
                    runStart = i;
                    runScript = ScriptClass.Common;
                }
                if (s != ScriptClass.Common && !(i < p.End && char.IsLowSurrogate(_plain[i])))
                    runScript = s;
            }
        }
        if (_settings.Overflow == TextOverflow.Ellipsis)
            ShapeEllipsis();
    }

    void ShapeRun(int paragraphStart, int paragraphEnd, int start, int end)
    {
        var run = new TextRun { Start = start, End = end, Font = _fontOf[start], Slant = _slantOf[start], Level = _level[start], GlyphStart = _glyphs.Count };
        ReadOnlySpan<char> paragraph = CollectionsMarshal.AsSpan(_plain).Slice(paragraphStart, paragraphEnd - paragraphStart);
        ShapeInto(run.Font, paragraph, start - paragraphStart, end - start, run.RightToLeft, _glyphs, paragraphStart);
        run.GlyphCount = _glyphs.Count - run.GlyphStart;
        for (int g = run.GlyphStart; g < _glyphs.Count; g++)
        {
            ShapedGlyph sg = _glyphs[g];
            _advance[sg.Cluster] += sg.Advance;
            _clusterStart[sg.Cluster] = true;
        }
        _runs.Add(run);
    }

    void ShapeInto(Font font, ReadOnlySpan<char> context, int offset, int length, bool rtl, List<ShapedGlyph> into, int clusterBase)
    {
        if (ShaperMissing)
        {
            ShapeUnaided(font, context, offset, length, rtl, into, clusterBase);
            return;
        }
        try
        {
            ShapeWithShaper(font, context, offset, length, rtl, into, clusterBase);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            // Without the native shaper text still shows, one glyph per character and unjoined.
            ShaperMissing = true;
            Log.Error($"The text shaper cannot be loaded ({e.Message}); text is drawn without kerning or joined letters.");
            ShapeUnaided(font, context, offset, length, rtl, into, clusterBase);
        }
    }

    static void ShapeUnaided(Font font, ReadOnlySpan<char> context, int offset, int length, bool rtl, List<ShapedGlyph> into, int clusterBase)
    {
        float em = 1f / font.UnitsPerEm;
        int first = into.Count;
        for (int i = offset; i < offset + length; i++)
        {
            char c = context[i];
            if (char.IsLowSurrogate(c))
                continue;
            int cp = char.IsHighSurrogate(c) && i + 1 < context.Length && char.IsLowSurrogate(context[i + 1]) ? char.ConvertToUtf32(c, context[i + 1]) : c;
            // Right to left a bracket faces the other way, as the shaper would draw it.
            if (rtl)
                cp = Mirrored(cp);
            int glyph = font.Ttf.GlyphIndex(cp);
            into.Add(new ShapedGlyph(glyph, i + clusterBase, font.Ttf.Advance(glyph) * em, 0f, 0f));
        }
        if (rtl)
            into.Reverse(first, into.Count - first);
    }

    // The mirrored pairs of the brackets and quotation marks the game's texts use (Unicode's mirroring).
    static readonly (int, int)[] MirrorPairs =
    [
        ('(', ')'), ('[', ']'), ('{', '}'), ('<', '>'), ('\u00AB', '\u00BB'), ('\u2039', '\u203A'),
        ('\u2045', '\u2046'), ('\u3008', '\u3009'), ('\u300A', '\u300B'), ('\u300C', '\u300D'),
        ('\u300E', '\u300F'), ('\u3010', '\u3011'), ('\uFF08', '\uFF09'), ('\uFF3B', '\uFF3D'), ('\uFF5B', '\uFF5D'),
    ];

    /// <summary>The character drawn for <paramref name="cp"/> in right-to-left text: its mirror image where it has one.</summary>
    internal static int Mirrored(int cp)
    {
        foreach ((int a, int b) in MirrorPairs)
        {
            if (cp == a)
                return b;
            if (cp == b)
                return a;
        }
        return cp;
    }

    void ShapeWithShaper(Font font, ReadOnlySpan<char> context, int offset, int length, bool rtl, List<ShapedGlyph> into, int clusterBase)
    {
        HarfBuzzSharp.Buffer b = Buffer;
        b.ClearContents();
        b.AddUtf16(context, offset, length);
        b.Direction = rtl ? HarfBuzzSharp.Direction.RightToLeft : HarfBuzzSharp.Direction.LeftToRight;
        if (_settings.Language is { Length: > 0 } tag)
        {
            if (!ReferenceEquals(tag, _languageTag))
            {
                _languageTag = tag;
                _language = new HarfBuzzSharp.Language(tag);
            }
            b.Language = _language!;
        }
        b.GuessSegmentProperties();
        font.Shaper.Shape(b);
        ReadOnlySpan<HarfBuzzSharp.GlyphInfo> infos = b.GetGlyphInfoSpan();
        ReadOnlySpan<HarfBuzzSharp.GlyphPosition> positions = b.GetGlyphPositionSpan();
        float em = 1f / font.UnitsPerEm;
        for (int i = 0; i < infos.Length; i++)
        {
            HarfBuzzSharp.GlyphPosition pos = positions[i];
            into.Add(new ShapedGlyph((int)infos[i].Codepoint, (int)infos[i].Cluster + clusterBase, pos.XAdvance * em, pos.XOffset * em, pos.YOffset * em));
        }
    }

    void ShapeEllipsis()
    {
        _ellipsis.Clear();
        Font font = _settings.Fonts.Regular;
        string text = _settings.EllipsisText;
        foreach (Rune r in text.EnumerateRunes())
        {
            if (!font.HasGlyph(r.Value))
            {
                text = "...";
                break;
            }
        }
        _ellipsisFont = font;
        ShapeInto(font, text, 0, text.Length, false, _ellipsis, -1_000_000);
        _ellipsisWidth = 0f;
        foreach (ShapedGlyph g in _ellipsis)
            _ellipsisWidth += g.Advance;
    }

    void FindBreaks()
    {
        _breakAfter.Clear();
        for (int i = 0; i < _plain.Count; i++)
            _breakAfter.Add(false);
        foreach (var p in _paragraphs)
        {
            for (int i = p.Start; i + 1 < p.End; i++)
            {
                if (!_clusterStart[i + 1])
                    continue;
                int c = CodePointAt(i), next = CodePointAt(i + 1);
                if (Scripts.NoBreakBefore(next) || Scripts.NoBreakAfter(c))
                    continue;
                bool space = Scripts.IsSpace(c) && !Scripts.IsSpace(next);
                bool hyphen = c == '-' && i > p.Start && char.IsLetter(_plain[i - 1]);
                bool ideographic = Scripts.BreaksAnywhere(Scripts.Of(c)) || Scripts.BreaksAnywhere(Scripts.Of(next)) || c is 0x3001 or 0x3002 or 0xFF0C;
                _breakAfter[i] = space || hyphen || (ideographic && !Scripts.IsSpace(next)) || Scripts.ThaiSyllableBreak(c, next);
            }
        }
    }
}
