using System.Globalization;
using System.Text;

namespace Stage;

/// <summary>Character classification for the layout: script, bidi class and line-break behaviour.</summary>
internal static class Scripts
{
    // PERF: the layout asks each character its script, bidi class and break rules in several passes, and
    // the rules below are chains of range tests and category look-ups. Their answers for the basic plane
    // (surrogate halves aside) are kept packed, one entry per character in blocks of 256 filled from the
    // rules on first use, so an answer is one load. Two threads filling a block at once fill it alike.
    static readonly ushort[]?[] Blocks = new ushort[256][];

    const int ScriptBits = 0xF, BidiShift = 4, BidiBits = 0x7 << BidiShift;

    /// <summary>Packed answers: a line may not start with the character.</summary>
    internal const ushort NoBreakBeforeFlag = 1 << 7;

    /// <summary>Packed answers: a line may not end with the character.</summary>
    internal const ushort NoBreakAfterFlag = 1 << 8;

    /// <summary>Packed answers: the character goes with the one before it when fonts are chosen.</summary>
    internal const ushort FollowsPreviousFlag = 1 << 9;

    /// <summary>Packed answers: the character is a space.</summary>
    internal const ushort SpaceFlag = 1 << 10;

    // Half of a surrogate pair on its own (text from other players, cut mid-pair) is no character: it
    // answers as the replacement character does, which is what the shaper draws for it.
    static Rune RuneOf(int cp) => Rune.IsValid(cp) ? new Rune(cp) : Rune.ReplacementChar;

    static bool Kept(int cp) => (uint)cp < 0x10000 && (uint)(cp - 0xD800) >= 0x800;

    static ushort KeptProperties(int cp)
    {
        ushort[] block = Volatile.Read(ref Blocks[cp >> 8]) ?? FillBlock(cp >> 8);
        return block[cp & 0xFF];
    }

    static ushort[] FillBlock(int block)
    {
        var answers = new ushort[256];
        for (int i = 0; i < 256; i++)
            answers[i] = Pack((block << 8) | i);
        Volatile.Write(ref Blocks[block], answers);
        return answers;
    }

    static ushort Pack(int cp)
    {
        int packed = (int)ScriptByRanges(cp) | ((int)BidiByRanges(cp) << BidiShift) | BreakFlagsByRules(cp);
        if (FollowsPreviousByCategory(cp))
            packed |= FollowsPreviousFlag;
        return (ushort)packed;
    }

    static int BreakFlagsByRules(int cp)
    {
        int flags = 0;
        if (NoBreakBeforeByList(cp))
            flags |= NoBreakBeforeFlag;
        if (NoBreakAfterByList(cp))
            flags |= NoBreakAfterFlag;
        if (IsSpace(cp))
            flags |= SpaceFlag;
        return flags;
    }

    /// <summary>
    /// What the line breaker asks of a character, as the flags above (script and bidi bits aside): one
    /// load for the basic plane, the rules themselves for the rest.
    /// </summary>
    public static ushort BreakProperties(int cp)
    {
        return Kept(cp) ? KeptProperties(cp) : (ushort)BreakFlagsByRules(cp);
    }

    public static ScriptClass Of(int cp) => Kept(cp) ? (ScriptClass)(KeptProperties(cp) & ScriptBits) : ScriptByRanges(cp);

    public static BidiClass Bidi(int cp) => Kept(cp) ? (BidiClass)((KeptProperties(cp) & BidiBits) >> BidiShift) : BidiByRanges(cp);

    /// <summary>Whether a character goes with the one before it when fonts are chosen (marks, joiners, selectors, spaces and punctuation).</summary>
    public static bool FollowsPrevious(int cp) => Kept(cp) ? (KeptProperties(cp) & FollowsPreviousFlag) != 0 : FollowsPreviousByCategory(cp);

    /// <summary>Whether a line may not start with this character (closing punctuation, small kana).</summary>
    public static bool NoBreakBefore(int cp) => Kept(cp) ? (KeptProperties(cp) & NoBreakBeforeFlag) != 0 : NoBreakBeforeByList(cp);

    /// <summary>Whether a line may not end with this character (opening brackets and quotes).</summary>
    public static bool NoBreakAfter(int cp) => Kept(cp) ? (KeptProperties(cp) & NoBreakAfterFlag) != 0 : NoBreakAfterByList(cp);

    /// <summary>The script by its ranges, as <see cref="Of"/> answers.</summary>
    internal static ScriptClass ScriptByRanges(int cp)
    {
        if (cp < 0x80)
            return (cp is >= 'A' and <= 'Z') || (cp is >= 'a' and <= 'z') ? ScriptClass.Latin : ScriptClass.Common;
        if (cp is (>= 0xC0 and <= 0x24F) or (>= 0x1E00 and <= 0x1EFF) or (>= 0x2C60 and <= 0x2C7F) or (>= 0xA720 and <= 0xA7FF))
            return cp is 0xD7 or 0xF7 ? ScriptClass.Common : ScriptClass.Latin;
        if (cp is >= 0x300 and <= 0x36F)
            return ScriptClass.Common; // combining marks go with the letter before them
        if (cp is >= 0x370 and <= 0x3FF)
            return ScriptClass.Greek;
        if (cp is (>= 0x400 and <= 0x52F) or (>= 0x1C80 and <= 0x1C8F))
            return ScriptClass.Cyrillic;
        if (cp is >= 0x590 and <= 0x5FF)
            return ScriptClass.Hebrew;
        if (cp is (>= 0x600 and <= 0x6FF) or (>= 0x750 and <= 0x77F) or (>= 0x8A0 and <= 0x8FF) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF))
            return cp is (>= 0x660 and <= 0x669) or (>= 0x6F0 and <= 0x6F9) or 0x60C or 0x61B or 0x61F ? ScriptClass.Common : ScriptClass.Arabic;
        if (cp is >= 0xE00 and <= 0xE7F)
            return ScriptClass.Thai;
        if (cp is (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F) or (>= 0xA960 and <= 0xA97F) or (>= 0xAC00 and <= 0xD7FF) or (>= 0xFFA0 and <= 0xFFDC))
            return ScriptClass.Hangul;
        if (cp is (>= 0x3040 and <= 0x30FF) or (>= 0x31F0 and <= 0x31FF) or (>= 0xFF66 and <= 0xFF9F))
            return cp is 0x30FC or 0x30FB ? ScriptClass.Common : ScriptClass.Kana;
        if (cp is (>= 0x2E80 and <= 0x2FDF) or (>= 0x3005 and <= 0x3007) or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0x20000 and <= 0x3FFFF))
            return ScriptClass.Han;
        if (cp is (>= 0x2000 and <= 0x2BFF) or (>= 0x3000 and <= 0x303F) or (>= 0xFE00 and <= 0xFE6F) or (>= 0xFF00 and <= 0xFF65))
            return ScriptClass.Common;
        return Rune.IsLetter(RuneOf(cp)) ? ScriptClass.Other : ScriptClass.Common;
    }

    /// <summary>
    /// The script a character counts as when text is cut into shaping runs. Japanese mixes kanji and
    /// kana in every sentence, and the shaper treats them alike (the same font, no joining), so they
    /// share a run rather than being shaped a few characters at a time.
    /// </summary>
    public static ScriptClass RunScript(ScriptClass s) => s == ScriptClass.Kana ? ScriptClass.Han : s;

    /// <summary>Digits of the Latin kind (the Persian ones among them): a percent or currency sign beside them joins the number.</summary>
    public static bool IsEuropeanDigit(int cp) => cp is (>= '0' and <= '9') or (>= 0x6F0 and <= 0x6F9) or (>= 0xFF10 and <= 0xFF19);

    /// <summary>Separators that stay inside a number when digits stand on both sides.</summary>
    public static bool IsNumberSeparator(int cp) => cp is ',' or '.' or ':' or '/' or 0x60C or 0x66B or 0x66C or 0xFF0C or 0xFF0E;

    /// <summary>Signs that go with the number they stand beside: percent, degree, currency and the like.</summary>
    public static bool IsNumberTerminator(int cp) =>
        cp is '#' or '$' or '%' or 0xB0 or 0xB1 or 0x2030 or 0x2031 or 0x2032 or 0x2033 or 0x609 or 0x60A or 0x66A
        || Rune.GetUnicodeCategory(RuneOf(cp)) == UnicodeCategory.CurrencySymbol;

    /// <summary>The bidi class by ranges and categories, as <see cref="Bidi"/> answers.</summary>
    internal static BidiClass BidiByRanges(int cp)
    {
        if (cp is (>= '0' and <= '9') or (>= 0x660 and <= 0x669) or (>= 0x6F0 and <= 0x6F9) or (>= 0xFF10 and <= 0xFF19))
            return BidiClass.Number;
        // Arabic's own comma, decimal and thousands separators and percent signs belong to numbers, not to the letters.
        if (cp is 0x609 or 0x60A or 0x60C or 0x66A or 0x66B or 0x66C)
            return BidiClass.Neutral;
        if (cp is (>= 0x590 and <= 0x8FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF))
        {
            UnicodeCategory c = Rune.GetUnicodeCategory(RuneOf(cp));
            if (c is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
                return BidiClass.Mark;
            return BidiClass.Right;
        }
        if (cp is 0x200F)
            return BidiClass.Right;
        if (cp is 0x200E)
            return BidiClass.Left;
        UnicodeCategory cat = Rune.GetUnicodeCategory(RuneOf(cp));
        return cat switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => BidiClass.Mark,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber => BidiClass.Left,
            _ => BidiClass.Neutral,
        };
    }

    /// <summary>Whether a character goes with the one before it, by its category, as <see cref="FollowsPrevious"/> answers.</summary>
    internal static bool FollowsPreviousByCategory(int cp)
    {
        if (cp is 0x200C or 0x200D or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF))
            return true;
        UnicodeCategory c = Rune.GetUnicodeCategory(RuneOf(cp));
        return c is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.SpaceSeparator or UnicodeCategory.OtherPunctuation or UnicodeCategory.DecimalDigitNumber
            or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation or UnicodeCategory.DashPunctuation
            or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.Format;
    }

    public static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0xA0 or 0x200B || (cp is >= 0x2000 and <= 0x200A);

    /// <summary>Whether a line may not start with a character, by the list, as <see cref="NoBreakBefore"/> answers.</summary>
    internal static bool NoBreakBeforeByList(int cp) =>
        cp is '!' or ')' or ',' or '.' or ':' or ';' or '?' or ']' or '}' or '%' or 0x2026 or 0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F
            or 0xFF09 or 0x300D or 0x300F or 0x3011 or 0x3009 or 0x300B or 0x30FC or 0x3005 or 0x309D or 0x309E or 0x30FD or 0x30FE
            or 0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x30A1 or 0x30A3 or 0x30A5
            or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x60C or 0x61F or 0xA0;

    /// <summary>Whether a line may not end with a character, by the list, as <see cref="NoBreakAfter"/> answers.</summary>
    internal static bool NoBreakAfterByList(int cp) =>
        cp is '(' or '[' or '{' or 0xFF08 or 0x300C or 0x300E or 0x3010 or 0x3008 or 0x300A or 0xA0 or 0x2018 or 0x201C;

    /// <summary>
    /// Whether a line may break between two Thai characters. Thai puts no spaces between words; without a
    /// dictionary only sure syllable edges are taken: before a leading vowel, and after the short vowel
    /// sara a, sara am and the repetition and abbreviation marks. Longer runs are cut between clusters.
    /// </summary>
    public static bool ThaiSyllableBreak(int c, int next)
    {
        if (c is < 0xE01 or > 0xE5B || next is < 0xE01 or > 0xE5B)
            return false;
        bool LeadingVowel(int x) => x is >= 0xE40 and <= 0xE44;
        bool startsSyllable = (next is >= 0xE01 and <= 0xE2E) || LeadingVowel(next);
        if (LeadingVowel(next))
            return !LeadingVowel(c);
        return startsSyllable && c is 0xE30 or 0xE33 or 0xE46 or 0xE2F;
    }

    /// <summary>Whether a line may break between any two such characters (Chinese and Japanese need no spaces).</summary>
    public static bool BreaksAnywhere(ScriptClass s) => s is ScriptClass.Han or ScriptClass.Kana;

    public static bool IsRightToLeftLanguage(string? language)
    {
        if (string.IsNullOrEmpty(language))
            return false;
        // Every label asks this as it lays out, so a tag in plain ASCII (as the game's are) is read in
        // place; any other keeps the invariant lower-casing, which maps a few other letters to ASCII.
        ReadOnlySpan<char> tag = language;
        int cut = tag.IndexOfAny('-', '_');
        ReadOnlySpan<char> primary = cut < 0 ? tag : tag[..cut];
        if (!System.Text.Ascii.IsValid(primary))
            primary = language.Split('-', '_')[0].ToLowerInvariant();
        return IsRightToLeftTag(primary, "ar") || IsRightToLeftTag(primary, "fa") || IsRightToLeftTag(primary, "he") || IsRightToLeftTag(primary, "iw")
            || IsRightToLeftTag(primary, "ur") || IsRightToLeftTag(primary, "ps") || IsRightToLeftTag(primary, "yi") || IsRightToLeftTag(primary, "dv")
            || IsRightToLeftTag(primary, "ckb");
    }

    static bool IsRightToLeftTag(ReadOnlySpan<char> primary, string tag) => primary.Equals(tag, StringComparison.OrdinalIgnoreCase);
}
