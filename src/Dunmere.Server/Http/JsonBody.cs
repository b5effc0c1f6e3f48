using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DunmereServer;

/// <summary>
/// Reads JSON strictly, before any page looks at it: a name twice in one object, a lone surrogate, bytes
/// that are no UTF-8 or nesting deeper than <see cref="MaxDepth"/> make the whole text unreadable. The
/// tree a page gets can therefore be read anywhere without throwing.
/// </summary>
public static class JsonBody
{
    /// <summary>The largest JSON body of the account, leaderboard, message and friends calls.</summary>
    public const int MaxBytes = 16 * 1024;

    /// <summary>No call of the game nests deeper than a few levels.</summary>
    public const int MaxDepth = 32;

    static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = MaxDepth };

    /// <summary>The body as a JSON object, or none with the refusal to answer: too large (413), unreadable or no object (400).</summary>
    public static async Task<(JsonObject? Body, JsonHttpResult<JsonObject>? Refusal)> ReadObjectAsync(HttpContext context, int maxBytes = MaxBytes)
    {
        (JsonNode? node, JsonHttpResult<JsonObject>? refusal) = await ReadAsync(context, maxBytes);
        if (refusal != null)
            return (null, refusal);
        return node is JsonObject body ? (body, null) : (null, Replies.Bad("The body must be a JSON object."));
    }

    /// <summary>The body as JSON, or none with the refusal to answer.</summary>
    public static async Task<(JsonNode? Body, JsonHttpResult<JsonObject>? Refusal)> ReadAsync(HttpContext context, int maxBytes)
    {
        byte[]? bytes = await RequestBody.ReadAsync(context, maxBytes);
        if (bytes == null)
            return (null, Replies.Refusal(StatusCodes.Status413PayloadTooLarge, ServiceError.BadRequest, "The body is too large."));
        JsonNode? node = Parse(bytes);
        return node == null ? (null, Replies.Bad("The body is not readable JSON text.")) : (node, null);
    }

    /// <summary>The JSON value of UTF-8 text, or none when it is not strictly readable JSON.</summary>
    public static JsonNode? Parse(ReadOnlyMemory<byte> utf8)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(utf8, Strict);
            if (!Readable(document.RootElement))
                return null;
            return JsonNode.Parse(utf8.Span, documentOptions: Strict);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The JSON value of a text (a form field), or none when it is not strictly readable JSON.</summary>
    public static JsonNode? Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <summary>The JSON object of a text, or none when it is no object or not strictly readable.</summary>
    public static JsonObject? ParseObject(string text) => Parse(text) as JsonObject;

    // Strings are decoded only when read; reading each once here finds a lone surrogate or a bad byte.
    static bool Readable(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                element.GetString();
                return true;
            case JsonValueKind.Object:
                foreach (JsonProperty member in element.EnumerateObject())
                {
                    _ = member.Name;
                    if (!Readable(member.Value))
                        return false;
                }
                return true;
            case JsonValueKind.Array:
                foreach (JsonElement item in element.EnumerateArray())
                {
                    if (!Readable(item))
                        return false;
                }
                return true;
            default:
                return true;
        }
    }
}
