namespace VARNE.Cloud;

/// <summary>One player's record as it travels to and from the leaderboard service.</summary>
public interface IScoreRecord
{
    string Username { get; }

    string Veuid { get; }

    string Vegid { get; }

    bool IsCheater { get; }

    string GameUuid { get; }

    string CountryCode { get; }

    string Signature { get; }

    string Data { get; }

    int PrimaryScore { get; }

    int SecondaryScore { get; }

    int TertiaryScore { get; }

    int QuaternaryScore { get; }

    int RankPage { get; }

    int CountryRankPage { get; }

    int Rank { get; }

    int CountryRank { get; }

    bool IslandReady { get; }
}
