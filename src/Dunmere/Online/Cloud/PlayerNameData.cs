using System.Text.Json.Nodes;

namespace VARNE.Cloud;

/// <summary>An account as the player-name service returns it.</summary>
public sealed class PlayerNameData
{
    public string Email { get; init; } = string.Empty;

    public string Playername { get; init; } = string.Empty;

    public string AccountUuid { get; init; } = string.Empty;

    public bool AweberSubscription { get; init; }

    public string Role { get; init; } = "player";

    /// <summary>The account of a JSON object; none for any other value.</summary>
    public static PlayerNameData? FromJson(JsonNode? node) => node is not JsonObject o ? null : new PlayerNameData
    {
        AccountUuid = JSONParse.StringField(o, "veuId", string.Empty),
        Playername = JSONParse.StringField(o, "username", string.Empty),
        Email = JSONParse.StringField(o, "email", string.Empty),
        AweberSubscription = JSONParse.BoolField(o, "aweberSubscription", false),
        Role = JSONParse.StringField(o, "role", "player"),
    };
}
