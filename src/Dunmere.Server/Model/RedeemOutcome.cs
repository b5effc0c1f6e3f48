namespace DunmereServer;

/// <summary>The reply words of a redeem attempt, as the game reads them.</summary>
public static class RedeemOutcome
{
    public const string FriendCodeAlreadyUsed = "FRIENDCODE_ALREADY_USED";
    public const string FriendCodeLimitReached = "FRIENDCODE_LIMIT_REACHED";
    public const string GiftCodeAlreadyUsed = "GIFTCODE_ALREADY_USED";
    public const string GiftCodeExpired = "GIFTCODE_EXPIRED";
    public const string UnknownCode = "UNKNOWN_CODE";
}
