namespace Json;

/// <summary>
/// A JSON document does not have the shape a reader asked for: an index applied to something that is not
/// an array or beyond its end, or an array read where the document holds another kind of value. Server
/// replies can be malformed, so readers of outside JSON catch this one type (or use
/// <see cref="JsonHelper.TryRead{T}"/>) and fall back.
/// </summary>
public sealed class JsonShapeException : FormatException
{
    public JsonShapeException(string path, string problem)
        : base("JSON path '" + path + "': " + problem)
    {
        Path = path;
    }

    public string Path { get; }
}
