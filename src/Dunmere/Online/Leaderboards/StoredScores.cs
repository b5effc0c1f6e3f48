namespace VARNE.Cloud;

/// <summary>The stored form of the player and scores, under the keys both leaderboard types have always used.</summary>
internal static class StoredScores
{
    public static Dictionary<string, object?> ToStorage(IStoredScores scores) => new()
    {
        ["Username"] = scores.Username,
        ["PrimaryScore"] = scores.PrimaryScore,
        ["SecondaryScore"] = scores.SecondaryScore,
        ["TertiaryScore"] = scores.TertiaryScore,
        ["QuaternaryScore"] = scores.QuaternaryScore,
        ["VegId"] = scores.Vegid,
    };

    /// <summary>Reads each value over the current one; a missing or wrong-typed value keeps it.</summary>
    public static void FromStorage(IStoredScores scores, Dictionary<string, object?> data)
    {
        scores.Username = StoredValues.Text(data, "Username", scores.Username);
        scores.PrimaryScore = StoredValues.Int(data, "PrimaryScore", scores.PrimaryScore);
        scores.SecondaryScore = StoredValues.Int(data, "SecondaryScore", scores.SecondaryScore);
        scores.TertiaryScore = StoredValues.Int(data, "TertiaryScore", scores.TertiaryScore);
        scores.QuaternaryScore = StoredValues.Int(data, "QuaternaryScore", scores.QuaternaryScore);
        scores.Vegid = StoredValues.Text(data, "VegId", scores.Vegid);
    }
}
