/*
 * Turns a storage value into indented text, whole through Format or up to a character limit
 * through Write. A first pass, FindShared, collects the long strings the tree holds more than
 * once, because the printer must know at a string's first place whether to number it. TreeWriter
 * then walks the tree, builds each line in one reused buffer and hands it to the output only when
 * it is complete and fits. A line that does not fit throws a private exception, which unwinds the
 * recursion and makes Write return false.
 */
using System.Globalization;
using System.Text;

namespace VARNE.Storage;

/// <summary>An indented text tree of a storage value, one value per line with its kind, for people reading saves.</summary>
/// <remarks>
/// A file may refer to one string many times (the string table makes that cheap), so a long string that
/// occurs more than once is printed in full at its first place only, marked "(shared string #N)", and as
/// "shared string #N" at every later place: the text stays in proportion to the file.
/// </remarks>
internal static class StorageTreeText
{
    const string Indent = "  ";

    /// <summary>Strings at least this long are printed once when the tree holds them more than once.</summary>
    public const int SharedStringLength = 32;

    public static string Format(object? value)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        // With long.MaxValue as the limit no tree is cut, so the result needs no check.
        Write(text, value, long.MaxValue);
        return text.ToString();
    }

    /// <summary>
    /// Writes the tree of <paramref name="value"/>; false when it would be longer than
    /// <paramref name="maxChars"/> characters, in which case the text stops before that limit.
    /// </summary>
    public static bool Write(TextWriter output, object? value, long maxChars)
    {
        ArgumentNullException.ThrowIfNull(output);
        var writer = new TreeWriter(output, maxChars, FindShared(value));
        try
        {
            writer.Append(value, 0, null);
            writer.Flush();
            return true;
        }
        catch (LimitReachedException)
        {
            // The lines before the one that did not fit are already with the output, so the text
            // ends on a whole line.
            writer.Flush();
            return false;
        }
    }

    /// <summary>The long strings the tree holds more than once (the same instance, as the decoder shares them).</summary>
    static HashSet<string> FindShared(object? root)
    {
        // Compared by reference, because the reader returns the same instance for each reference
        // to a string; equal strings held as separate instances count as different and are each
        // printed in full.
        var seen = new HashSet<string>(ReferenceEqualityComparer.Instance);
        var shared = new HashSet<string>(ReferenceEqualityComparer.Instance);
        void Note(string text)
        {
            if (text.Length >= SharedStringLength && !seen.Add(text))
                shared.Add(text);
        }

        // A stack instead of recursion; the order of the visit does not matter, since numbers are
        // given only while printing. Nulls and scalars match no case and are dropped.
        var pending = new Stack<object?>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            switch (pending.Pop())
            {
                case string text:
                    Note(text);
                    break;
                case Dictionary<string, object?> map:
                    foreach (KeyValuePair<string, object?> entry in map)
                    {
                        Note(entry.Key);
                        pending.Push(entry.Value);
                    }
                    break;
                case List<object?> list:
                    foreach (object? element in list)
                        pending.Push(element);
                    break;
                case object?[] array:
                    foreach (object? element in array)
                        pending.Push(element);
                    break;
                case StoredObjectRecord stored:
                    Note(stored.QualifiedName);
                    if (stored.State != null)
                        pending.Push(stored.State);
                    break;
            }
        }
        return shared;
    }

    sealed class LimitReachedException : Exception
    {
    }

    sealed class TreeWriter(TextWriter output, long maxChars, HashSet<string> shared)
    {
        /// <summary>
        /// Numbers start at 1 in order of first printing, and need the same reference comparison as
        /// the shared set.
        /// </summary>
        readonly Dictionary<string, int> _numbers = new(ReferenceEqualityComparer.Instance);
        readonly StringBuilder _line = new();
        long _written;

        /// <summary>
        /// Prints a value and, for a container, its children one level deeper. The label is the
        /// finished text of a key or index, null at the root: key "a" with the int 5 at depth 1
        /// gives two spaces, then "a": int32 5.
        /// </summary>
        public void Append(object? value, int depth, string? label)
        {
            for (int i = 0; i < depth; i++)
                _line.Append(Indent);
            if (label != null)
                _line.Append(label).Append(": ");
            switch (value)
            {
                case Dictionary<string, object?> map:
                    _line.Append("map (").Append(map.Count).Append(')');
                    EndLine();
                    // Text runs on the key before Append prints the value, so a long string used
                    // as a key and again inside its value gets its number at the key.
                    foreach (KeyValuePair<string, object?> entry in map)
                        Append(entry.Value, depth + 1, Text(entry.Key));
                    break;
                case List<object?> list:
                    _line.Append("list (").Append(list.Count).Append(')');
                    EndLine();
                    for (int i = 0; i < list.Count; i++)
                        Append(list[i], depth + 1, "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
                    break;
                case object?[] array:
                    _line.Append("array (").Append(array.Length).Append(')');
                    EndLine();
                    for (int i = 0; i < array.Length; i++)
                        Append(array[i], depth + 1, "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
                    break;
                case StoredObjectRecord stored:
                    _line.Append("object ").Append(Storage.GetTypeFullName(stored.QualifiedName));
                    EndLine();
                    // A missing state prints null one level deeper, hence i <= depth, while an
                    // empty map prints nothing below the object, so the two can be told apart.
                    // State entries hang directly under the object, without a map line.
                    if (stored.State == null)
                    {
                        for (int i = 0; i <= depth; i++)
                            _line.Append(Indent);
                        _line.Append("null");
                        EndLine();
                    }
                    else
                    {
                        foreach (KeyValuePair<string, object?> entry in stored.State)
                            Append(entry.Value, depth + 1, Text(entry.Key));
                    }
                    break;
                case string s:
                    _line.Append(Text(s));
                    EndLine();
                    break;
                default:
                    _line.Append(Scalar(value));
                    EndLine();
                    break;
            }
        }

        public void Flush() => output.Flush();

        /// <summary>A string quoted, or its reference when it was printed before.</summary>
        string Text(string text)
        {
            if (!shared.Contains(text))
                return Quote(text);
            if (_numbers.TryGetValue(text, out int number))
                return "shared string #" + number.ToString(CultureInfo.InvariantCulture);
            number = _numbers.Count + 1;
            _numbers.Add(text, number);
            return Quote(text) + " (shared string #" + number.ToString(CultureInfo.InvariantCulture) + ")";
        }

        void EndLine()
        {
            _line.Append('\n');
            // The line is counted whole, with its line end, before any of it goes out. A list of
            // two nulls starts with "list (2)", 9 characters, then "[0]: null" indented by two, 12
            // more: a limit of 20 lets only the first line out, while at 21 the second fits
            // exactly.
            if (_written + _line.Length > maxChars)
            {
                _line.Clear();
                throw new LimitReachedException();
            }
            _written += _line.Length;
            output.Write(_line);
            _line.Clear();
        }
    }

    /// <summary>
    /// Puts the kind in front of a number, since int32 5 and int64 5 are different stored values
    /// that would otherwise look alike. The "R" format gives digits that parse back to the same
    /// float or double.
    /// </summary>
    static string Scalar(object? value) => value switch
    {
        null => "null",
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
