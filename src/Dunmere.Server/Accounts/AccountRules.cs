using System.Buffers;
using System.Globalization;
using System.Text;

namespace DunmereServer;

/// <summary>
/// The player-name service's rules for names and passwords. The game checks the length and the brackets
/// as well; the server also keeps names from passing for one another. A name is kept trimmed, with one
/// space between words and composed (NFC), and may hold no character that shows nothing or turns the
/// text around: format and direction controls, separators other than the space, private-use, unassigned
/// and the other invisible characters. Two names are the same name when their <see cref="NameKey"/> is:
/// compatibility-composed (full-width letters are letters), case-folded beyond ASCII ("Alİce", "ÉCOLE").
/// </summary>
public static class AccountRules
{
    public const int MinNameLength = 3;
    public const int MaxNameLength = 25;
    public const string ForbiddenNameCharacters = "{}()[]";

    static readonly SearchValues<char> ForbiddenNameSearch = SearchValues.Create(ForbiddenNameCharacters);

    public const int MinPasswordLength = 5;

    /// <summary>Longer passwords are refused: hashing one costs the server the same whatever its length.</summary>
    public const int MaxPasswordLength = 256;

    public const string LengthRule = "The player name must have 3 to 25 characters and none of {}()[].";
    public const string InvisibleRule = "The player name may hold no invisible, direction, line-breaking or private-use characters.";

    /// <summary>The name as it is kept, or none with the rule it breaks.</summary>
    public static string? NormaliseName(string raw, out string? problem)
    {
        problem = InvisibleRule;
        if (HasLoneSurrogate(raw))
            return null;
        string name = CollapseSpaces(raw.Trim()).Normalize(NormalizationForm.FormC);
        problem = LengthRule;
        if (name.Length is < MinNameLength or > MaxNameLength || name.Normalize(NormalizationForm.FormKC).AsSpan().IndexOfAny(ForbiddenNameSearch) >= 0)
            return null;
        problem = InvisibleRule;
        foreach (Rune rune in name.EnumerateRunes())
        {
            if (IsRefused(rune))
                return null;
        }
        problem = null;
        return name;
    }

    /// <summary>
    /// The form under which names are unique and found: the name normalised for compatibility, case-folded
    /// and without the characters that show nothing (names kept before these rules may hold them).
    /// </summary>
    public static string NameKey(string name)
    {
        string text = HasLoneSurrogate(name) ? new string(name.Select(c => char.IsSurrogate(c) ? '\uFFFD' : c).ToArray()) : name;
        text = text.Normalize(NormalizationForm.FormKC);
        var folded = new StringBuilder(text.Length);
        bool space = false;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                space = folded.Length > 0;
                continue;
            }
            if (IsInvisible(rune))
                continue;
            if (space)
                folded.Append(' ');
            space = false;
            folded.Append(Fold(rune));
        }
        return folded.ToString().Normalize(NormalizationForm.FormKC);
    }

    public static bool IsValidPassword(string password) => password.Length is >= MinPasswordLength and <= MaxPasswordLength;

    // Invariant casing leaves the Turkish i's and the sharp s alone; folding maps them as Unicode's full folding does.
    static string Fold(Rune rune) => rune.Value switch
    {
        0x0130 or 0x0131 => "i",
        0x00DF or 0x1E9E => "ss",
        _ => Rune.ToLowerInvariant(Rune.ToUpperInvariant(rune)).ToString(),
    };

    static bool IsRefused(Rune rune)
    {
        if (IsInvisible(rune))
            return true;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => true,
            UnicodeCategory.SpaceSeparator => rune.Value != ' ',
            _ => false,
        };
    }

    /// <summary>Controls, format characters (joiners, marks of direction, the byte order mark) and the other default-ignorable characters.</summary>
    static bool IsInvisible(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
        || rune.Value is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x3164 or 0xFFA0
            or (>= 0x180B and <= 0x180F) or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF);

    static string CollapseSpaces(string text)
    {
        if (!text.Contains("  ", StringComparison.Ordinal))
            return text;
        var collapsed = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c != ' ' || collapsed.Length == 0 || collapsed[^1] != ' ')
                collapsed.Append(c);
        }
        return collapsed.ToString();
    }

    static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return true;
        }
        return false;
    }
}
