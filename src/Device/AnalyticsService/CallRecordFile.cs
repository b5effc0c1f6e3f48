using System.Text;
using System.Text.Json;
using Stage;

namespace Device.AnalyticsService;

/// <summary>
/// A file of one JSON object a line, appended as calls are made, so that a person can read what the game
/// reported. A file past its size limit moves aside to "NAME.1" (replacing the older one), so two files
/// at most are kept. A write that fails is logged once and the game goes on without the file.
/// </summary>
public sealed class CallRecordFile
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    // A reader of JSON lines expects none of the byte-order mark the default encoding writes first.
    static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);

    readonly string _path;
    readonly long _maxBytes;
    bool _failed;

    public CallRecordFile(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
    }

    public string Path => _path;

    /// <summary>Appends one line: the call's kind, its name and its values, in order.</summary>
    public void Append(string kind, string? name, IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        if (_failed)
            return;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var info = new FileInfo(_path);
            if (info.Exists && info.Length >= _maxBytes)
                File.Move(_path, _path + ".1", overwrite: true);
            File.AppendAllText(_path, Line(kind, name, values) + "\n", NoMark);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Log.Error($"Cannot write the call record {_path}: {e.Message}. The calls are kept in memory only.");
        }
    }

    /// <summary>One call as a JSON object: "call", "name" when there is one, and "values" when there are any.</summary>
    public static string Line(string kind, string? name, IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("call", kind);
            if (name != null)
                writer.WriteString("name", name);
            if (values.Count > 0)
            {
                writer.WriteStartObject("values");
                foreach ((string key, object? value) in values)
                {
                    switch (value)
                    {
                        case null:
                            writer.WriteNull(key);
                            break;
                        case long number:
                            writer.WriteNumber(key, number);
                            break;
                        case int number:
                            writer.WriteNumber(key, number);
                            break;
                        case double number:
                            writer.WriteNumber(key, number);
                            break;
                        case bool flag:
                            writer.WriteBoolean(key, flag);
                            break;
                        default:
                            writer.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                            break;
                    }
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
