namespace VARNE.Cloud;

/// <summary>What a leaderboard request can end with; only <see cref="NoInternet"/> and <see cref="GeneralError"/> are produced.</summary>
public enum LeaderboardErrors
{
    PlayernameNotFound = 0,
    IncorrectPassword = 1,
    NoInternet = 2,
    GeneralError = 3,
}
