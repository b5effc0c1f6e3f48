using System.Globalization;
using System.Text;

namespace VARNE.Storage;

/// <summary>An indented text tree of a storage value, one value per line with its kind, for people reading saves.</summary>
internal static class StorageTreeText
{
    const string Indent = "  ";

    public static string Format(object? value)
    {
        var text = new StringBuilder();
        Append(text, value, 0, null);
        return text.ToString();
    }

    static void Append(StringBuilder text, object? value, int depth, string? label)
    {
        for (int i = 0; i < depth; i++)
            text.Append(Indent);
        if (label != null)
            text.Append(label).Append(": ");
        switch (value)
        {
            case Dictionary<string, object?> map:
                text.Append("map (").Append(map.Count).Append(")\n");
                foreach (KeyValuePair<string, object?> entry in map)
                    Append(text, entry.Value, depth + 1, Quote(entry.Key));
                break;
            case List<object?> list:
                text.Append("list (").Append(list.Count).Append(")\n");
                for (int i = 0; i < list.Count; i++)
                    Append(text, list[i], depth + 1, "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
                break;
            case object?[] array:
                text.Append("array (").Append(array.Length).Append(")\n");
                for (int i = 0; i < array.Length; i++)
                    Append(text, array[i], depth + 1, "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
                break;
            case StoredObjectRecord stored:
                text.Append("object ").Append(Storage.GetTypeFullName(stored.QualifiedName)).Append('\n');
                if (stored.State == null)
                {
                    for (int i = 0; i <= depth; i++)
                        text.Append(Indent);
                    text.Append("null\n");
                }
                else
                {
                    foreach (KeyValuePair<string, object?> entry in stored.State)
                        Append(text, entry.Value, depth + 1, Quote(entry.Key));
                }
                break;
            default:
                text.Append(Scalar(value)).Append('\n');
                break;
        }
    }

    static string Scalar(object? value) => value switch
    {
        null => "null",
        string s => Quote(s),
        bool b => b ? "true" : "false",
        char c => "char " + Quote(c.ToString()),
        sbyte n => "int8 " + n.ToString(CultureInfo.InvariantCulture),
        byte n => "uint8 " + n.ToString(CultureInfo.InvariantCulture),
        short n => "int16 " + n.ToString(CultureInfo.InvariantCulture),
        ushort n => "uint16 " + n.ToString(CultureInfo.InvariantCulture),
        int n => "int32 " + n.ToString(CultureInfo.InvariantCulture),
        uint n => "uint32 " + n.ToString(CultureInfo.InvariantCulture),
        long n => "int64 " + n.ToString(CultureInfo.InvariantCulture),
        ulong n => "uint64 " + n.ToString(CultureInfo.InvariantCulture),
        float n => "float32 " + n.ToString("R", CultureInfo.InvariantCulture),
        double n => "float64 " + n.ToString("R", CultureInfo.InvariantCulture),
        decimal n => "decimal " + n.ToString(CultureInfo.InvariantCulture),
        _ => value.GetType().Name + " " + Convert.ToString(value, CultureInfo.InvariantCulture),
    };

    static string Quote(string text)
    {
        var quoted = new StringBuilder(text.Length + 2).Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"':
                    quoted.Append("\\\"");
                    break;
                case '\\':
                    quoted.Append("\\\\");
                    break;
                case '\n':
                    quoted.Append("\\n");
                    break;
                default:
                    if (char.IsControl(c))
                        quoted.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        quoted.Append(c);
                    break;
            }
        }
        return quoted.Append('"').ToString();
    }
}
