using System.Collections;
using System.Globalization;

namespace Json;

/// <summary>
/// Reads values out of a decoded JSON document by a short path such as <c>campaigns[2].name</c>, with
/// lenient typing: numbers and numeric texts both serve where an integer or a text is asked for, and a
/// missing value gives the caller's default.
/// </summary>
/// <remarks>
/// A text that is not valid JSON gives a helper whose every lookup finds nothing. A document of the wrong
/// shape (an index into a non-array, an array getter on a non-array) raises <see cref="JsonShapeException"/>;
/// <see cref="TryRead{T}"/> turns that into a result for code that reads outside replies.
/// </remarks>
public class JsonHelper
{
    readonly object? _jsonObj;

    /// <summary>Decodes <paramref name="text"/>; invalid JSON gives an empty helper with <see cref="DecodeError"/> set.</summary>
    public JsonHelper(string? text)
    {
        JsonText.TryDecode(text, out _jsonObj, out string? error);
        DecodeError = error;
    }

    /// <summary>Reads from a tree (or sub-tree) in the form <see cref="JsonText.Decode"/> produces.</summary>
    public JsonHelper(object? tree)
    {
        _jsonObj = tree;
    }

    /// <summary>Why the text given to the constructor did not decode; null when it did or a tree was given.</summary>
    public string? DecodeError { get; }

    /// <summary>The tree this helper reads from; null for invalid JSON and for the JSON text null.</summary>
    public object? Tree => _jsonObj;

    /// <summary>A helper over the value at <paramref name="path"/>, or null when there is none.</summary>
    public JsonHelper? GetObject(string path)
    {
        object? value = LocateProperty(path);
        return value == null ? null : new JsonHelper((object)value);
    }

    /// <summary>The array at <paramref name="path"/>, or null when there is no value there.</summary>
    /// <exception cref="JsonShapeException">The value there is not an array, or an index on the way is wrong.</exception>
    public List<object?>? GetArrayAsList(string path)
    {
        IList? list = LocateArray(path);
        return list switch
        {
            null => null,
            List<object?> tree => tree,
            _ => [.. list.Cast<object?>()],
        };
    }

    /// <summary>The number of elements of the array at <paramref name="path"/>; 0 when there is no value.</summary>
    /// <exception cref="JsonShapeException">The value there is not an array, or an index on the way is wrong.</exception>
    public int GetArrayCount(string path) => LocateArray(path)?.Count ?? 0;

    /// <summary>
    /// The array at <paramref name="path"/> as integers: numbers truncated toward zero, texts read as
    /// integers (0 when they do not read), anything else 0. Null when there is no value.
    /// </summary>
    /// <exception cref="JsonShapeException">The value there is not an array, or an index on the way is wrong.</exception>
    public int[]? GetIntArray(string path)
    {
        IList? list = LocateArray(path);
        if (list == null)
            return null;
        var result = new int[list.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = TryReadInt(list[i], out int value) ? value : 0;
        return result;
    }

    /// <summary>A string as it is, a number as its culture-independent text; otherwise <paramref name="defaultValue"/>.</summary>
    public string? GetString(string path, string? defaultValue) => LocateProperty(path) switch
    {
        string text => text,
        double number => number.ToString(CultureInfo.InvariantCulture),
        _ => defaultValue,
    };

    /// <summary>A number truncated toward zero, or a text that reads as an integer; otherwise <paramref name="defaultValue"/>.</summary>
    public int GetInt(string path, int defaultValue) =>
        TryReadInt(LocateProperty(path), out int value) ? value : defaultValue;

    /// <summary><see cref="GetInt"/> with the bits reinterpreted as an unsigned value.</summary>
    public uint GetUInt(string path, uint defaultValue) =>
        unchecked((uint)GetInt(path, unchecked((int)defaultValue)));

    /// <summary>
    /// Runs <paramref name="read"/> over this helper and turns a document of the wrong shape into a false
    /// result with <paramref name="error"/> set, so a malformed reply never escapes as an exception.
    /// </summary>
    public bool TryRead<T>(Func<JsonHelper, T> read, out T? value, out string? error)
    {
        ArgumentNullException.ThrowIfNull(read);
        try
        {
            value = read(this);
            error = null;
            return true;
        }
        catch (JsonShapeException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The value at <paramref name="path"/>, or null when there is none.</summary>
    /// <exception cref="JsonShapeException">An index step meets something that is not an array, or is beyond its end.</exception>
    public object? LocateProperty(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        object? current = _jsonObj;
        foreach (string piece in path.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            if (current == null)
                return null;

            string[] parts = piece.Split('[', ']');
            string member = parts[0];
            if (member.Length > 0)
            {
                if (current is not IDictionary<string, object?> members
                    || !members.TryGetValue(member, out current)
                    || current == null)
                    return null;
            }

            if (parts.Length > 1)
            {
                if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
                    return null;
                if (current is not IList elements)
                    throw new JsonShapeException(path, "index " + index + " applied to " + KindOf(current) + ".");
                if (index < 0 || index >= elements.Count)
                    throw new JsonShapeException(path, "index " + index + " is outside an array of " + elements.Count + ".");
                current = elements[index];
            }
        }
        return current;
    }

    IList? LocateArray(string path) => LocateProperty(path) switch
    {
        null => null,
        IList list => list,
        object other => throw new JsonShapeException(path, "expected an array but found " + KindOf(other) + "."),
    };

    static bool TryReadInt(object? value, out int result)
    {
        switch (value)
        {
            case double number:
                // Truncates toward zero; beyond the 32-bit range the conversion saturates.
                result = (int)number;
                return true;
            case string text:
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            default:
                result = 0;
                return false;
        }
    }

    static string KindOf(object? value) => value switch
    {
        null => "nothing",
        IDictionary<string, object?> => "an object",
        IList => "an array",
        string => "a string",
        double => "a number",
        bool => "a boolean",
        _ => "a " + value.GetType().Name,
    };
}
