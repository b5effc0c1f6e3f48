namespace Device.Ads;

/// <summary>Why a load brought no ad.</summary>
public sealed record LoadAdError(int Code, string Message) : AdError(Code, Message)
{
    public const int InternalErrorCode = 0;
    public const int InvalidRequestCode = 1;
    public const int NoFillCode = 3;
}
