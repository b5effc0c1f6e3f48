namespace VARNE.Cloud;

/// <summary>The player and the four scores that a leaderboard row and a score record both keep in storage.</summary>
internal interface IStoredScores
{
    string Username { get; set; }

    string Vegid { get; set; }

    int PrimaryScore { get; set; }

    int SecondaryScore { get; set; }

    int TertiaryScore { get; set; }

    int QuaternaryScore { get; set; }
}
