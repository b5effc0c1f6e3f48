/*
 * Holds a downloaded grid with its details and converts them to and from a storage dictionary.
 * ToStorage flattens the grid to JSON text, the island to a number and the time to ticks.
 * FromStorage reads the same four keys independently, and a missing key or one of an unexpected
 * type leaves its property as it was.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using VARNE.Storage;

/// <summary>One downloaded island of another player: its grid, when it came, which island and whose.</summary>
public class VisitingIsland : IStorable
{
    public JsonObject Data { get; set; } = [];

    public DateTime Time { get; set; } = DateTime.MinValue;

    public Island Island { get; set; } = Island.None;

    public string PlayerUuid { get; set; } = string.Empty;

    /// <summary>The player had sent this island: its grid is not empty.</summary>
    public bool UnLocked => Data.ToJsonString() != "{}";

    public Dictionary<string, object?> ToStorage() => new()
    {
        ["data"] = Data.ToJsonString(),
        ["island"] = (int)Island,
        ["playeruuid"] = PlayerUuid,
        ["time"] = Time.Ticks,
    };

    public void FromStorage(Dictionary<string, object?>? dictionary)
    {
        if (dictionary == null)
            return;
        if (dictionary.GetValueOrDefault("data") is string data)
        {
            try
            {
                // Valid JSON that is not an object, such as "[1]", also gives an empty grid, but
                // without the error logged below.
                Data = JsonNode.Parse(data) as JsonObject ?? [];
            }
            catch (JsonException)
            {
                Stage.Log.Error("A cached visited island's grid is not JSON; it reads as empty.");
                Data = [];
            }
        }
        if (dictionary.GetValueOrDefault("island") is int or long)
            Island = (Island)Convert.ToInt32(dictionary["island"], System.Globalization.CultureInfo.InvariantCulture);
        if (dictionary.GetValueOrDefault("playeruuid") is string player)
            PlayerUuid = player;
        if (dictionary.GetValueOrDefault("time") is long or int)
        {
            long ticks = Convert.ToInt64(dictionary["time"], System.Globalization.CultureInfo.InvariantCulture);
            // The DateTime constructor throws on ticks outside its range, so a stored -1 becomes
            // MinValue instead. Ticks carry no kind, so UTC is stated here.
            Time = ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Utc) : DateTime.MinValue;
        }
    }
}
