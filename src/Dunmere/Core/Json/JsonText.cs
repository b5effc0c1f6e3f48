using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Json;

/// <summary>
/// Reads JSON text (RFC 8259) into the document tree the framework's readers walk, and writes such a tree
/// back. The tree: an object is a <see cref="Dictionary{TKey,TValue}"/> from string to value (a repeated
/// member keeps its last value), an array a <see cref="List{T}"/> of values, a string a string, every
/// number a double, true and false booleans, and null an absent value.
/// </summary>
public static class JsonText
{
    // Deep enough for any reply the game reads; deeper text is refused rather than risking the stack.
    const int MaxDepth = 256;

    /// <summary>
    /// The tree of <paramref name="text"/>, or null when the text does not begin with a valid JSON value.
    /// Characters after the first complete value are ignored.
    /// </summary>
    public static object? Decode(string? text) => TryDecode(text, out object? tree, out _) ? tree : null;

    /// <summary>
    /// Decodes <paramref name="text"/> without throwing. On failure <paramref name="error"/> says why and
    /// <paramref name="tree"/> is null; on success <paramref name="error"/> is null (the text null decodes
    /// successfully to a null tree).
    /// </summary>
    public static bool TryDecode(string? text, out object? tree, out string? error)
    {
        tree = null;
        if (text == null)
        {
            error = "No JSON text was given.";
            return false;
        }

        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        // Several top-level values are allowed only so that the reader does not look past the first one.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowMultipleValues = true, MaxDepth = MaxDepth });
        try
        {
            if (!reader.Read())
            {
                error = "The JSON text is empty.";
                return false;
            }
            tree = ReadValue(ref reader);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = "Invalid JSON: " + e.Message;
            return false;
        }
    }

    static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var members = new Dictionary<string, object?>();
                while (Next(ref reader) != JsonTokenType.EndObject)
                {
                    string name = reader.GetString()!;
                    Next(ref reader);
                    members[name] = ReadValue(ref reader);
                }
                return members;
            case JsonTokenType.StartArray:
                var elements = new List<object?>();
                while (Next(ref reader) != JsonTokenType.EndArray)
                    elements.Add(ReadValue(ref reader));
                return elements;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                // Out-of-range numbers read as infinities, as a plain double parse gives them.
                return reader.TryGetDouble(out double number)
                    ? number
                    : double.Parse(Encoding.UTF8.GetString(reader.ValueSpan), NumberStyles.Float, CultureInfo.InvariantCulture);
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException("Unexpected token " + reader.TokenType + ".");
        }
    }

    static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
            throw new JsonException("The JSON text ends inside a value.");
        return reader.TokenType;
    }

    /// <summary>
    /// The JSON text of <paramref name="tree"/>, or null when the tree holds a value the writer cannot
    /// write (anything but dictionaries, lists, strings, booleans, null and finite numbers). Members and
    /// elements are separated by a comma and a blank; every character outside printable ASCII is written
    /// as a \u escape with lower-case hexadecimal digits.
    /// </summary>
    public static string? Encode(object? tree)
    {
        var builder = new StringBuilder();
        return WriteValue(builder, tree, 0) ? builder.ToString() : null;
    }

    static bool WriteValue(StringBuilder builder, object? value, int depth)
    {
        if (depth > MaxDepth)
            return false;
        switch (value)
        {
            case null:
                builder.Append("null");
                return true;
            case string text:
                WriteString(builder, text);
                return true;
            case bool flag:
                builder.Append(flag ? "true" : "false");
                return true;
            case IDictionary dictionary:
                builder.Append('{');
                bool firstMember = true;
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (!firstMember)
                        builder.Append(", ");
                    firstMember = false;
                    WriteString(builder, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    builder.Append(':');
                    if (!WriteValue(builder, entry.Value, depth + 1))
                        return false;
                }
                builder.Append('}');
                return true;
            case IList list:
                builder.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                        builder.Append(", ");
                    if (!WriteValue(builder, list[i], depth + 1))
                        return false;
                }
                builder.Append(']');
                return true;
            case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                double number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                // NaN and the infinities have no JSON form; writing them would give text nobody can read back.
                if (!double.IsFinite(number))
                    return false;
                builder.Append(number.ToString("R", CultureInfo.InvariantCulture));
                return true;
            default:
                return false;
        }
    }

    static void WriteString(StringBuilder builder, string text)
    {
        builder.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                case >= ' ' and <= '~':
                    builder.Append(c);
                    break;
                default:
                    builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        builder.Append('"');
    }
}
