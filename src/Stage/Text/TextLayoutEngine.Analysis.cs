using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;

namespace Stage;

/// <summary>Markup, paragraphs, bidi levels, font choice and shaping: everything that does not depend on the size.</summary>
internal sealed partial class TextLayoutEngine
{
    static readonly string[] Tags = ["[b]", "[/b]", "[i]", "[/i]"];
    HarfBuzzSharp.Buffer? _buffer;
    TrueTypeFont[] _triedFonts = new TrueTypeFont[8];
    string? _languageTag;
    HarfBuzzSharp.Language? _language;

    HarfBuzzSharp.Buffer Buffer => _buffer ??= new HarfBuzzSharp.Buffer();

    void ReadMarkup(string text)
    {
        _plain.Clear();
        _source.Clear();
        _style.Clear();
        if (text.AsSpan().IndexOfAny(_settings.Markup ? "[\r\t" : "\r\t") < 0)
        {
            // Nothing to take out or replace: the plain text is the text, one to one.
            int n = text.Length;
            CollectionsMarshal.SetCount(_plain, n);
            CollectionsMarshal.SetCount(_source, n);
            CollectionsMarshal.SetCount(_style, n);
            text.CopyTo(CollectionsMarshal.AsSpan(_plain));
            Span<int> source = CollectionsMarshal.AsSpan(_source);
            for (int i = 0; i < n; i++)
                source[i] = i;
            CollectionsMarshal.AsSpan(_style).Clear();
            return;
        }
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
        while (true)
        {
            int end = CollectionsMarshal.AsSpan(_plain)[start..].IndexOf('\n');
            end = end < 0 ? _plain.Count : start + end;
            _paragraphs.Add((start, end, ParagraphIsRightToLeft(start, end)));
            if (end == _plain.Count)
                break;
            start = end + 1;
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
    int CodePointAt(int i) => CodePointAt(CollectionsMarshal.AsSpan(_plain), i);

    static int CodePointAt(ReadOnlySpan<char> plain, int i)
    {
        char c = plain[i];
        if (char.IsHighSurrogate(c) && i + 1 < plain.Length && char.IsLowSurrogate(plain[i + 1]))
            return char.ConvertToUtf32(c, plain[i + 1]);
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
        // A left-to-right paragraph without a right-to-left letter stays at level 0 throughout (its
        // levels were cleared), so most text skips the pass.
        if (!rtl && !HasRightToLeftLetters(CollectionsMarshal.AsSpan(_plain).Slice(start, n)))
            return;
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

    // Every character Scripts.Bidi calls right to left (all of them in the basic plane).
    static readonly SearchValues<char> RightToLeftLetters = SearchValues.Create(
        string.Concat(Chars(0x590, 0x8FF), Chars(0xFB1D, 0xFDFF), Chars(0xFE70, 0xFEFF), "\u200F"));

    static string Chars(int first, int last) => new([.. Enumerable.Range(first, last - first + 1).Select(c => (char)c)]);

    /// <summary>Whether any character may read right to left.</summary>
    static bool HasRightToLeftLetters(ReadOnlySpan<char> text) => text.IndexOfAny(RightToLeftLetters) >= 0;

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

    /// <remarks>
    /// PERF: each character keeps the index of its face (font and slant) in <see cref="_faces"/>, and
    /// the faces of the fallback order are looked up once per style and paragraph, so choosing costs a
    /// glyph look-up or two per character. The fonts tried before the previous character's are kept at
    /// hand while it carries on, so a character that stays in its font asks only those and its own.
    /// </remarks>
    void ChooseFonts()
    {
        _faces.Clear();
        CollectionsMarshal.SetCount(_faceOf, _plain.Count);
        Span<int> faceOf = CollectionsMarshal.AsSpan(_faceOf);
        // Each character's script is read here, where its code point is at hand, for the runs and the line breaks.
        CollectionsMarshal.SetCount(_scriptOf, _plain.Count);
        Span<ScriptClass> scripts = CollectionsMarshal.AsSpan(_scriptOf);
        scripts.Clear();
        FontSet primary = _settings.Fonts;
        foreach (var p in _paragraphs)
        {
            OrderFallbacks(p.Start, p.End);
            int tried = _order.Count;
            CollectionsMarshal.SetCount(_orderFaces, 4 * tried);
            CollectionsMarshal.AsSpan(_orderFaces).Fill(-1);
            if (_triedFonts.Length < tried)
                _triedFonts = new TrueTypeFont[tried];
            TrueTypeFont[] before = _triedFonts;
            // The previous character's face and its place in the fallback order (-1: not from the order);
            // while it is from the order, the fonts before it in that order are before[0..prevOrder).
            int prev = -1, prevOrder = -1;
            Font? prevFont = null;
            TrueTypeFont? prevTtf = null;
            ReadOnlySpan<char> plain = CollectionsMarshal.AsSpan(_plain);
            ReadOnlySpan<byte> styles = CollectionsMarshal.AsSpan(_style);
            for (int i = p.Start; i < p.End; i++)
            {
                int cp = CodePointAt(plain, i);
                scripts[i] = Scripts.Of(cp);
                int style = styles[i];
                int chosen = -1;
                bool sameStyle = i > p.Start && style == styles[i - 1];
                bool lowHalf = char.IsLowSurrogate(plain[i]);
                if (prevOrder >= 0 && sameStyle && !lowHalf && prevTtf!.GlyphIndex(cp) != 0 && NoneHas(before.AsSpan(0, prevOrder), cp))
                {
                    // The face the order gives is the previous character's, however the character reads.
                    chosen = prev;
                }
                else if (prev >= 0 && (lowHalf || (sameStyle && Scripts.FollowsPrevious(cp) && prevTtf!.GlyphIndex(cp) != 0)))
                {
                    chosen = prev;
                    if (!sameStyle)
                        prevOrder = -1;
                }
                else
                {
                    prevOrder = -1;
                    for (int k = 0; k < tried; k++)
                    {
                        int face = OrderFace(style, k);
                        TrueTypeFont font = _faces[face].Font.Ttf;
                        if (font.GlyphIndex(cp) != 0)
                        {
                            chosen = face;
                            prevOrder = k;
                            break;
                        }
                        before[k] = font;
                    }
                    if (chosen < 0)
                    {
                        // No font has it: the face before it carries on (unslanted), else the main family's.
                        bool slant = false;
                        chosen = FaceIndex(prev >= 0 ? prevFont! : primary.Face((style & Bold) != 0, (style & Italic) != 0, out slant), slant);
                    }
                }
                faceOf[i] = chosen;
                if (chosen != prev)
                {
                    prev = chosen;
                    prevFont = _faces[chosen].Font;
                    prevTtf = prevFont.Ttf;
                }
            }
            if (p.End < _plain.Count)
            {
                // The line feed itself is never drawn.
                faceOf[p.End] = FaceIndex(primary.Regular, false);
            }
        }
    }

    /// <summary>Whether none of the fonts has the character.</summary>
    static bool NoneHas(ReadOnlySpan<TrueTypeFont> fonts, int cp)
    {
        foreach (TrueTypeFont font in fonts)
        {
            if (font.GlyphIndex(cp) != 0)
                return false;
        }
        return true;
    }

    /// <summary>The face of the k-th set of the fallback order in a style, found once per paragraph.</summary>
    int OrderFace(int style, int k)
    {
        int at = (style * _order.Count) + k;
        int face = _orderFaces[at];
        if (face < 0)
        {
            Font font = _order[k].Face((style & Bold) != 0, (style & Italic) != 0, out bool slant);
            face = FaceIndex(font, slant);
            _orderFaces[at] = face;
        }
        return face;
    }

    int FaceIndex(Font font, bool slant)
    {
        for (int f = 0; f < _faces.Count; f++)
        {
            if (ReferenceEquals(_faces[f].Font, font) && _faces[f].Slant == slant)
                return f;
        }
        _faces.Add((font, slant));
        return _faces.Count - 1;
    }

    /// <summary>
    /// The order fonts are tried in for a paragraph: the main set, then the fallbacks for the text's
    /// language, then those for a language the paragraph's own letters show (kana: Japanese, hangul:
    /// Korean), then the rest as added.
    /// </summary>
    void OrderFallbacks(int start, int end)
    {
        string? hint = null;
        ReadOnlySpan<char> plain = CollectionsMarshal.AsSpan(_plain);
        for (int i = start; i < end && hint is null; i++)
        {
            ScriptClass s = Scripts.Of(CodePointAt(plain, i));
            hint = s == ScriptClass.Kana ? "ja" : s == ScriptClass.Hangul ? "ko" : null;
        }
        // The order depends only on the fonts, their fallbacks, the language and the hint: most texts
        // come with the same ones as the text before them, which keeps the order it made.
        FontSet fonts = _settings.Fonts;
        if (ReferenceEquals(_orderFor.Fonts, fonts) && _orderFor.Version == fonts.Version
            && string.Equals(_orderFor.Language, _settings.Language, StringComparison.Ordinal) && ReferenceEquals(_orderFor.Hint, hint))
            return;
        _orderFor = (fonts, fonts.Version, _settings.Language, hint);
        _order.Clear();
        _order.Add(fonts);
        IReadOnlyList<FontFallback> all = fonts.Fallbacks;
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
        int n = _plain.Count;
        CollectionsMarshal.SetCount(_advance, n);
        CollectionsMarshal.SetCount(_clusterStart, n);
        CollectionsMarshal.AsSpan(_advance).Clear();
        CollectionsMarshal.AsSpan(_clusterStart).Clear();
        ReadOnlySpan<ScriptClass> scripts = CollectionsMarshal.AsSpan(_scriptOf);
        ReadOnlySpan<char> plain = CollectionsMarshal.AsSpan(_plain);
        ReadOnlySpan<int> faces = CollectionsMarshal.AsSpan(_faceOf);
        ReadOnlySpan<byte> levels = CollectionsMarshal.AsSpan(_level);
        foreach (var p in _paragraphs)
        {
            int runStart = p.Start;
            ScriptClass runScript = ScriptClass.Common;
            for (int i = p.Start; i <= p.End; i++)
            {
                ScriptClass s = ScriptClass.Common;
                if (i < p.End)
                    s = Scripts.RunScript(scripts[i]);
                bool split = i == p.End || (i > runStart && (
                    faces[i] != faces[i - 1] || levels[i] != levels[i - 1] ||
                    (s != ScriptClass.Common && runScript != ScriptClass.Common && s != runScript && !char.IsLowSurrogate(plain[i]))));
                if (split && i > runStart)
                {
                    ShapeRun(p.Start, p.End, runStart, i);
                    runStart = i;
                    runScript = ScriptClass.Common;
                }
                if (s != ScriptClass.Common && !(i < p.End && char.IsLowSurrogate(plain[i])))
                    runScript = s;
            }
        }
        if (_settings.Overflow == TextOverflow.Ellipsis)
            ShapeEllipsis();
    }

    void ShapeRun(int paragraphStart, int paragraphEnd, int start, int end)
    {
        (Font font, bool slant) = _faces[_faceOf[start]];
        var run = new TextRun { Start = start, End = end, Font = font, Slant = slant, Level = _level[start], GlyphStart = _glyphs.Count };
        ReadOnlySpan<char> paragraph = CollectionsMarshal.AsSpan(_plain).Slice(paragraphStart, paragraphEnd - paragraphStart);
        ShapeInto(run.Font, paragraph, start - paragraphStart, end - start, run.RightToLeft, _glyphs, paragraphStart);
        run.GlyphCount = _glyphs.Count - run.GlyphStart;
        Span<float> advance = CollectionsMarshal.AsSpan(_advance);
        Span<bool> clusterStart = CollectionsMarshal.AsSpan(_clusterStart);
        foreach (ShapedGlyph sg in CollectionsMarshal.AsSpan(_glyphs).Slice(run.GlyphStart, run.GlyphCount))
        {
            advance[sg.Cluster] += sg.Advance;
            clusterStart[sg.Cluster] = true;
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
        int at = into.Count;
        CollectionsMarshal.SetCount(into, at + infos.Length);
        Span<ShapedGlyph> shaped = CollectionsMarshal.AsSpan(into).Slice(at);
        for (int i = 0; i < shaped.Length; i++)
        {
            HarfBuzzSharp.GlyphPosition pos = positions[i];
            shaped[i] = new ShapedGlyph((int)infos[i].Codepoint, (int)infos[i].Cluster + clusterBase, pos.XAdvance * em, pos.XOffset * em, pos.YOffset * em);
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
        CollectionsMarshal.SetCount(_breakAfter, _plain.Count);
        CollectionsMarshal.AsSpan(_breakAfter).Clear();
        ReadOnlySpan<ScriptClass> scripts = CollectionsMarshal.AsSpan(_scriptOf);
        ReadOnlySpan<char> plain = CollectionsMarshal.AsSpan(_plain);
        ReadOnlySpan<bool> clusterStart = CollectionsMarshal.AsSpan(_clusterStart);
        Span<bool> breakAfter = CollectionsMarshal.AsSpan(_breakAfter);
        foreach (var p in _paragraphs)
        {
            if (p.End - p.Start < 2)
                continue;
            // Each character's answers are read once and kept for the pair after.
            int c = CodePointAt(plain, p.Start);
            ushort here = Scripts.BreakProperties(c);
            for (int i = p.Start; i + 1 < p.End; i++)
            {
                int next = CodePointAt(plain, i + 1);
                ushort after = Scripts.BreakProperties(next);
                if (clusterStart[i + 1] && (after & Scripts.NoBreakBeforeFlag) == 0 && (here & Scripts.NoBreakAfterFlag) == 0)
                {
                    bool nextIsSpace = (after & Scripts.SpaceFlag) != 0;
                    bool space = (here & Scripts.SpaceFlag) != 0 && !nextIsSpace;
                    bool hyphen = c == '-' && i > p.Start && char.IsLetter(plain[i - 1]);
                    bool ideographic = Scripts.BreaksAnywhere(scripts[i]) || Scripts.BreaksAnywhere(scripts[i + 1]) || c is 0x3001 or 0x3002 or 0xFF0C;
                    breakAfter[i] = space || hyphen || (ideographic && !nextIsSpace) || Scripts.ThaiSyllableBreak(c, next);
                }
                c = next;
                here = after;
            }
        }
    }
}
