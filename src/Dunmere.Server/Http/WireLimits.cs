namespace DunmereServer;

/// <summary>The largest requests and fields the server reads; anything bigger is refused unread.</summary>
public static class WireLimits
{
    public const int MaxFormBytes = 32 * 1024;
    public const int MaxFieldLength = 1024;
    public const int MaxCrashReportBytes = 256 * 1024;
    public const int MaxCrashFieldLength = 64 * 1024;
    public const int MaxFields = 100;
    public const int MaxUidLength = 128;
    public const int MaxCodeLength = 64;
    public const int MaxItemLength = 128;
    public const int MaxEmailLength = 254;
}
