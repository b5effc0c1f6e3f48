namespace Device.Ads;

/// <summary>An error of the consent side: its code and its message.</summary>
public sealed record FormError(int Code, string Message)
{
    public const int InternalErrorCode = 1;
    public const int AlreadyShowingCode = 2;
    public const int TimeOutCode = 3;
    public const int NotAvailableCode = 4;
}
