/*
 * Turns the name of a character set into code points and adds them to the caller's set, so several
 * names can be added in turn and overlaps merge. A name leads either to fixed Unicode ranges, to a
 * sweep over the two-byte codes of a legacy code page, or to an explicit range parsed from the
 * name itself. The code page provider must be registered before a name that needs the sweep is
 * used.
 */
using System.Globalization;
using System.Text;

namespace FontSubset;

/// <summary>
/// The base character sets: what future strings in a script will mostly need. The national encodings
/// of Chinese, Japanese and Korean are enumerated through their code pages, which hold the characters
/// everyday text uses (GB2312: 6,763 Simplified hanzi; Big5: 13,060 Traditional; JIS X 0208: 6,355
/// kanji with kana; KS X 1001: 2,350 hangul syllables).
/// </summary>
static class CharacterSets
{
    /// <summary>
    /// Names match in any letter case. One that is neither listed nor a valid U+ range throws
    /// ArgumentException.
    /// </summary>
    public static void Add(string name, SortedSet<int> into)
    {
        switch (name.ToLowerInvariant())
        {
            case "ascii": Range(0x20, 0x7E, into); break;
            case "latin":
                Range(0x20, 0x7E, into);
                Range(0xA0, 0x24F, into);
                Range(0x1E00, 0x1EFF, into); // Vietnamese and other precomposed letters
                Range(0x300, 0x36F, into);
                break;
            case "cyrillic": Range(0x400, 0x52F, into); break;
            case "punctuation":
                Range(0x2000, 0x206F, into);
                Range(0x20A0, 0x20CF, into);
                Range(0x2100, 0x218F, into);
                Range(0x2190, 0x21FF, into);
                Range(0x25A0, 0x25FF, into);
                Range(0x2600, 0x26FF, into);
                break;
            case "cjk-symbols":
                Range(0x3000, 0x303F, into);
                Range(0x3040, 0x30FF, into);
                Range(0xFF00, 0xFFEF, into);
                break;
            case "gb2312": DoubleBytes(936, 0xA1, 0xF7, 0xA1, 0xFE, into); break;
            case "big5":
                // Big5 trail bytes lie in two blocks with a gap from 0x7F to 0xA0, so each block
                // gets its own sweep.
                DoubleBytes(950, 0xA1, 0xF9, 0x40, 0x7E, into);
                DoubleBytes(950, 0xA1, 0xF9, 0xA1, 0xFE, into);
                break;
            case "jis0208": DoubleBytes(20932, 0xA1, 0xFE, 0xA1, 0xFE, into); break;
            case "ksx1001-hangul":
                DoubleBytes(949, 0xA1, 0xAF, 0xA1, 0xFE, into); // symbols, jamo, kana
                DoubleBytes(949, 0xB0, 0xC8, 0xA1, 0xFE, into); // the 2,350 syllables
                break;
            default:
                if (!TryRange(name, into))
                    throw new ArgumentException($"unknown character set '{name}'");
                break;
        }
    }

    static void Range(int from, int to, SortedSet<int> into)
    {
        for (int c = from; c <= to; c++)
            into.Add(c);
    }

    /// <summary>
    /// "U+4E00-U+4E02" adds 0x4E00, 0x4E01 and 0x4E02. Both ends need the prefix, so a single
    /// "U+4E00" is refused. A reversed range parses and returns true but adds nothing.
    /// </summary>
    static bool TryRange(string range, SortedSet<int> into)
    {
        string[] parts = range.Split('-');
        if (parts.Length != 2 || !parts[0].StartsWith("U+", StringComparison.OrdinalIgnoreCase) || !parts[1].StartsWith("U+", StringComparison.OrdinalIgnoreCase))
            return false;
        if (!int.TryParse(parts[0][2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int from) ||
            !int.TryParse(parts[1][2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int to))
            return false;
        Range(from, to, into);
        return true;
    }

    static void DoubleBytes(int codePage, int leadFrom, int leadTo, int trailFrom, int trailTo, SortedSet<int> into)
    {
        // Replacement on decoding lets the sweep run over unassigned byte pairs, which come back
        // as U+FFFD instead of throwing.
        Encoding enc = Encoding.GetEncoding(codePage, EncoderFallback.ExceptionFallback, DecoderFallback.ReplacementFallback);
        var bytes = new byte[2];
        for (int lead = leadFrom; lead <= leadTo; lead++)
        {
            for (int trail = trailFrom; trail <= trailTo; trail++)
            {
                bytes[0] = (byte)lead;
                bytes[1] = (byte)trail;
                string s = enc.GetString(bytes);
                foreach (Rune r in s.EnumerateRunes())
                {
                    // Drops the marks of undecodable pairs. The 0x80 floor also keeps out ASCII,
                    // such as a trail byte in 0x40-0x7E that is decoded on its own after a bad
                    // lead.
                    if (r.Value != 0xFFFD && r.Value >= 0x80 && !Rune.IsControl(r))
                        into.Add(r.Value);
                }
            }
        }
    }
}
