using System.Text;
using Stage;

/// <summary>
/// Reads one language's gettext PO file into texts by key. The key of an entry is its msgctxt (the
/// msgid, the English source text, when there is none), so translators' tools show the English text
/// beside each translation while the game looks texts up by key. Untranslated (empty msgstr) and fuzzy
/// entries are left out, as gettext does, so the English text shows in their place. A line that is not
/// PO is reported with its line number and its entry skipped; the rest of the file still counts.
/// </summary>
public static class LocalizationTable
{
    enum Field
    {
        None,
        Context,
        Id,
        IdPlural,
        Text,
        OtherPlural,
    }

    /// <summary>The translated entries of a PO text; <paramref name="source"/> names it in error messages.</summary>
    public static Dictionary<string, string> Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var entry = new Entry();
        Field field = Field.None;
        int number = 0;
        foreach (string raw in text.Split('\n'))
        {
            number++;
            string line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0)
            {
                entry.FlushInto(entries);
                field = Field.None;
                continue;
            }
            if (line.StartsWith("#~", StringComparison.Ordinal))
                continue;
            if (line.StartsWith('#'))
            {
                // A comment after an entry's strings starts the next entry.
                if (entry.HasStrings)
                    entry.FlushInto(entries);
                if (line.StartsWith("#,", StringComparison.Ordinal) && line.Contains("fuzzy", StringComparison.Ordinal))
                    entry.Fuzzy = true;
                field = Field.None;
                continue;
            }
            if (line.StartsWith('"'))
            {
                if (field == Field.None || !TryUnquote(line, out string? more))
                {
                    Fail(source, number, ref entry, ref field);
                    continue;
                }
                entry.Append(field, more);
                continue;
            }
            int space = line.IndexOf(' ');
            string keyword = space < 0 ? line : line[..space];
            Field next = keyword switch
            {
                "msgctxt" => Field.Context,
                "msgid" => Field.Id,
                "msgid_plural" => Field.IdPlural,
                "msgstr" or "msgstr[0]" => Field.Text,
                _ when keyword.StartsWith("msgstr[", StringComparison.Ordinal) => Field.OtherPlural,
                _ => Field.None,
            };
            if (next == Field.None || space < 0 || !TryUnquote(line[(space + 1)..].Trim(), out string? value))
            {
                Fail(source, number, ref entry, ref field);
                continue;
            }
            // A new msgctxt, or a msgid not preceded by its msgctxt, begins the next entry.
            if ((next == Field.Context || (next == Field.Id && !entry.OnlyContext)) && entry.HasStrings)
                entry.FlushInto(entries);
            entry.Start(next, value);
            field = next;
        }
        entry.FlushInto(entries);
        return entries;
    }

    static void Fail(string source, int number, ref Entry entry, ref Field field)
    {
        Log.Error($"{source}:{number}: not a line of a PO file; its entry is skipped.");
        entry = new Entry { Broken = true };
        field = Field.None;
    }

    /// <summary>The text between the quotes of a PO string, with its escapes resolved.</summary>
    static bool TryUnquote(string quoted, out string? value)
    {
        value = null;
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"')
            return false;
        var text = new StringBuilder(quoted.Length);
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            char c = quoted[i];
            if (c == '"')
                return false;
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (++i >= quoted.Length - 1)
                return false;
            switch (quoted[i])
            {
                case 'n':
                    text.Append('\n');
                    break;
                case 't':
                    text.Append('\t');
                    break;
                case 'r':
                    text.Append('\r');
                    break;
                case '"':
                    text.Append('"');
                    break;
                case '\\':
                    text.Append('\\');
                    break;
                default:
                    return false;
            }
        }
        value = text.ToString();
        return true;
    }

    sealed class Entry
    {
        StringBuilder? _context;
        StringBuilder? _id;
        StringBuilder? _text;

        public bool Fuzzy { get; set; }

        public bool Broken { get; set; }

        public bool HasStrings => _context != null || _id != null || _text != null;

        public bool OnlyContext => _context != null && _id == null && _text == null;

        public void Start(Field field, string? value)
        {
            switch (field)
            {
                case Field.Context:
                    _context = new StringBuilder(value);
                    break;
                case Field.Id:
                    _id = new StringBuilder(value);
                    break;
                case Field.Text:
                    _text = new StringBuilder(value);
                    break;
            }
        }

        public void Append(Field field, string? value)
        {
            switch (field)
            {
                case Field.Context:
                    _context?.Append(value);
                    break;
                case Field.Id:
                    _id?.Append(value);
                    break;
                case Field.Text:
                    _text?.Append(value);
                    break;
            }
        }

        public void FlushInto(Dictionary<string, string> entries)
        {
            string? key = _context?.ToString() ?? _id?.ToString();
            string? text = _text?.ToString();
            // The header (empty msgid, no context) and untranslated or fuzzy entries carry no text.
            if (!Broken && !Fuzzy && !string.IsNullOrEmpty(key) && !string.IsNullOrEmpty(text))
                entries[key] = text;
            _context = _id = _text = null;
            Fuzzy = false;
            Broken = false;
        }
    }
}
