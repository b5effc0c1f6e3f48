using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DunmereServer;

/// <summary>
/// The reply forms every page shares. The game web service and the form APIs answer plain-text words;
/// the JSON services answer JSON, and refuse with their error object: "code" (the HTTP status),
/// "message" and "error" (the service's number, <see cref="ServiceError"/>).
/// </summary>
public static class Replies
{
    public const string PlainText = "text/plain; charset=utf-8";
    public const string JsonType = "application/json";

    /// <summary>A plain-text word or text, such as "OK" or "UNKNOWN_ACTION".</summary>
    public static ContentHttpResult Word(string word, int status = StatusCodes.Status200OK) => TypedResults.Text(word, PlainText, statusCode: status);

    /// <summary>JSON text kept as it is (a stored grid, a rules file).</summary>
    public static ContentHttpResult JsonText(string json) => TypedResults.Text(json, JsonType);

    public static JsonHttpResult<JsonObject> Json(JsonObject body) => TypedResults.Json(body);

    public static JsonHttpResult<JsonArray> Json(JsonArray body) => TypedResults.Json(body);

    /// <summary>The JSON services' error object.</summary>
    public static JsonHttpResult<JsonObject> Refusal(int status, int error, string message) =>
        TypedResults.Json(new JsonObject { ["code"] = status, ["message"] = message, ["error"] = error }, statusCode: status);

    /// <summary>A refusal of bad input: 400 with the service's number for it.</summary>
    public static JsonHttpResult<JsonObject> Bad(string message) => Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, message);

    /// <summary>The JSON services' plain acknowledgement, {"ok": true}.</summary>
    public static JsonHttpResult<JsonObject> Done() => TypedResults.Json(new JsonObject { ["ok"] = true });
}
