namespace VARNE.Cloud.Crypto;

/// <summary>The cloud framework's name for the framework's HMAC-SHA-256; it behaves identically.</summary>
public sealed class HmacSha256 : VARNE.Core.Crypto.HmacSha256
{
    public HmacSha256(byte[] key)
        : base(key)
    {
    }
}
