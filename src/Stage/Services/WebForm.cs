using System.Globalization;

namespace Stage;

/// <summary>The fields of a form POST, in the order they were added; a name may occur more than once.</summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> _fields = [];

    /// <summary>The fields in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        _fields.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>Adds the number in its culture-independent form, as servers read it.</summary>
    public void AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The standard URL encoding of the fields ("a=1&amp;b=x+y"), as UTF-8 bytes.</summary>
    public byte[] Encode()
    {
        using var content = new FormUrlEncodedContent(_fields);
        return content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
    }
}
