using System.Text.Json.Nodes;
using VARNE.Storage;

namespace VARNE.Cloud;

/// <summary>A score record with setters: read from a reply with <see cref="fromJson"/>, or built by the game to be signed and posted.</summary>
public class ScoreRecord : IScoreRecord, IStorable, IStoredScores
{
    /// <summary>The page a reply without one names: ten below the largest page, so outside every top.</summary>
    public const int UnknownPage = 2147483637;

    public string Username { get; set; } = string.Empty;

    public string Veuid { get; set; } = string.Empty;

    public string Vegid { get; set; } = string.Empty;

    public bool IsCheater { get; set; }

    public string GameUuid { get; set; } = string.Empty;

    public string CountryCode { get; set; } = string.Empty;

    public string Signature { get; set; } = string.Empty;

    public string Data { get; set; } = string.Empty;

    public int PrimaryScore { get; set; }

    public int SecondaryScore { get; set; }

    public int TertiaryScore { get; set; }

    public int QuaternaryScore { get; set; }

    public int RankPage { get; set; }

    public int CountryRankPage { get; set; }

    public int Rank { get; set; }

    public int CountryRank { get; set; }

    public bool IslandReady { get; set; }

    public int Votes { get; set; }

    // Lower-case: the wire client's own name.
    /// <summary>The record in a JSON value; none when the value is not an object. Wrong or missing members take their defaults.</summary>
    public static ScoreRecord? fromJson(JsonNode? json)
    {
        if (json is not JsonObject o)
            return null;
        var record = new ScoreRecord
        {
            Vegid = JSONParse.StringField(o, "vegid", string.Empty),
            Rank = JSONParse.IntField(o, "gameRank", -1),
            CountryRank = JSONParse.IntField(o, "countryRank", -1),
            CountryCode = JSONParse.StringField(o, "countryCode", string.Empty),
            Username = JSONParse.StringField(o, "username", "UnknownPlayer"),
            PrimaryScore = JSONParse.IntField(o, "primaryScore", -1),
            SecondaryScore = JSONParse.IntField(o, "secondaryScore", -1),
            TertiaryScore = JSONParse.IntField(o, "tertiaryScore", -1),
            QuaternaryScore = JSONParse.IntField(o, "quaternaryScore", -1),
            Votes = JSONParse.IntField(o, "votes", 0),
            GameUuid = JSONParse.StringField(o, "gameUuid", string.Empty),
            Signature = JSONParse.StringField(o, "signature", string.Empty),
            RankPage = JSONParse.IntField(o, "gameRankPage", UnknownPage),
            CountryRankPage = JSONParse.IntField(o, "countryRankPage", UnknownPage),
            IsCheater = JSONParse.BoolField(o, "isCheater", false),
        };
        record.IslandReady = JSONParse.BoolField(o, "islandReady", record.Votes > 0);
        return record;
    }

    /// <summary>The JSON object posted for a record, members in the service's order; ranks, pages and votes are never posted.</summary>
    public static Dictionary<string, object?> PostingForm(IScoreRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Numbers go in as doubles: the JSON writer writes them culture-free, as integral values.
        return new Dictionary<string, object?>
        {
            ["username"] = record.Username ?? string.Empty,
            ["veuid"] = record.Veuid ?? string.Empty,
            ["vegid"] = record.Vegid ?? string.Empty,
            ["gameUuid"] = record.GameUuid ?? string.Empty,
            ["countryCode"] = record.CountryCode ?? string.Empty,
            ["signature"] = record.Signature ?? string.Empty,
            ["data"] = record.Data ?? string.Empty,
            ["primaryScore"] = (double)record.PrimaryScore,
            ["secondaryScore"] = (double)record.SecondaryScore,
            ["tertiaryScore"] = (double)record.TertiaryScore,
            ["quaternaryScore"] = (double)record.QuaternaryScore,
            ["isCheater"] = record.IsCheater,
            ["islandReady"] = record.IslandReady,
        };
    }

    public Dictionary<string, object?> ToStorage() => StoredScores.ToStorage(this);

    public void FromStorage(Dictionary<string, object?>? data)
    {
        if (data == null)
            return;
        StoredScores.FromStorage(this, data);
    }
}
