using System.Collections;
using System.Globalization;
using System.Text;

namespace CrossPromo;

/// <summary>
/// The "data" text of a request: text keys in the order they were first added, each value a nested
/// generator, a dictionary, a list, or anything else written as its invariant text in a JSON string.
/// </summary>
public sealed class ReportGenerator
{
    readonly List<KeyValuePair<string, object?>> _entries = [];

    public int Count => _entries.Count;

    /// <summary>Adds the key, or gives an existing key the new value in its old place.</summary>
    public void Add(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key == key)
            {
                _entries[i] = new KeyValuePair<string, object?>(key, value);
                return;
            }
        }
        _entries.Add(new KeyValuePair<string, object?>(key, value));
    }

    public bool ContainsKey(string key) => _entries.Exists(e => e.Key == key);

    public string GenerateReport()
    {
        var text = new StringBuilder();
        Write(text, _entries);
        return text.ToString();
    }

    static void Write(StringBuilder text, IEnumerable<KeyValuePair<string, object?>> entries)
    {
        text.Append('{');
        bool first = true;
        foreach (KeyValuePair<string, object?> entry in entries)
        {
            if (!first)
                text.Append(',');
            first = false;
            Quote(text, entry.Key);
            text.Append(": ");
            WriteValue(text, entry.Value);
        }
        text.Append('}');
    }

    static void WriteValue(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null:
                text.Append("\"\"");
                break;
            case ReportGenerator nested:
                Write(text, nested._entries);
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                Write(text, map);
                break;
            case string s:
                Quote(text, s);
                break;
            case IEnumerable list:
                text.Append('[');
                bool first = true;
                foreach (object? element in list)
                {
                    if (!first)
                        text.Append(',');
                    first = false;
                    WriteValue(text, element);
                }
                text.Append(']');
                break;
            default:
                Quote(text, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
                break;
        }
    }

    // Ids and tags come from the server and the device: a quote or a backslash in one must not end the string.
    static void Quote(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                default:
                    if (c < ' ' || c is '\u2028' or '\u2029')
                        text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    else
                        text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
