namespace DunmereServer;

/// <summary>The pull reply's keys that the server fills itself; an operator's property cannot take them.</summary>
public static class ReplyKeys
{
    public const string UserKey = "userKey";
    public const string UserId = "userId";
    public const string Undelivered = "undelivered";
    public const string FriendRewards = "friendrewards";

    /// <summary>The amounts waiting for a game that confirms its deliveries, each as "id:amount" ("12:G50,13:C1000").</summary>
    public const string Deliveries = "deliveries";
    public const string SaleType = "saletype";
    public const string SaleSeconds = "saleseconds";
    public const string DaysPlayed = "daysPlayed";

    public static readonly IReadOnlySet<string> Reserved = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        UserKey, UserId, Undelivered, FriendRewards, Deliveries, SaleType, SaleSeconds, DaysPlayed,
    };
}
