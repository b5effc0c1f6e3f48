using System.Text.Json;
using System.Text.Json.Nodes;
using Json;

namespace VARNE.Cloud;

/// <summary>A decoded reply of a cloud service: the JSON value as read, and the same value as a walkable tree.</summary>
public sealed class ApiResponse
{
    public ApiResponse(object? json) => Json = json;

    /// <summary>Objects as string-keyed dictionaries, arrays as lists, every number a double, texts, booleans, null.</summary>
    public object? Json { get; }

    /// <summary>
    /// The reply as an object of the tree model: an object as it is, an array as the "data" member of a
    /// wrapping object (so callers walk both alike); none for a bare scalar or anything unreadable.
    /// </summary>
    public JsonNode? Data
    {
        get
        {
            string text = (JsonText.Encode(Json) ?? string.Empty).Trim();
            try
            {
                if (text.StartsWith('{'))
                    return JsonNode.Parse(text) as JsonObject;
                if (text.StartsWith('['))
                    return (JsonNode.Parse("{\"data\":" + text + "}") as JsonObject)?["data"];
            }
            catch (JsonException)
            {
            }
            return null;
        }
    }

    /// <summary>The JSON type name of a tree value, as error texts name it ("Object", "Array", "String", ...).</summary>
    public static string TypeName(JsonNode? node) => node?.GetValueKind() switch
    {
        JsonValueKind.Object => "Object",
        JsonValueKind.Array => "Array",
        JsonValueKind.String => "String",
        JsonValueKind.Number => "Number",
        JsonValueKind.True or JsonValueKind.False => "Boolean",
        _ => "None",
    };

    /// <summary>The JSON type name of a decoded value.</summary>
    public static string TypeName(object? json) => json switch
    {
        Dictionary<string, object?> => "Object",
        List<object?> => "Array",
        string => "String",
        double => "Number",
        bool => "Boolean",
        _ => "None",
    };
}
