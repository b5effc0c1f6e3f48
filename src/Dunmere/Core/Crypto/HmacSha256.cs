using System.Security.Cryptography;

namespace VARNE.Core.Crypto;

/// <summary>HMAC-SHA-256 (RFC 2104) over a key fixed at construction.</summary>
public class HmacSha256
{
    public const int BlockSize = 64;

    // The key as the HMAC block holds it: a longer key is replaced by its digest, the rest is zeros.
    readonly byte[] _key = new byte[BlockSize];

    public HmacSha256(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] source = key.Length > BlockSize ? SHA256.HashData(key) : key;
        source.CopyTo(_key, 0);
    }

    /// <summary>The 32-byte authentication code of <paramref name="message"/>.</summary>
    public byte[] ComputeHash(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // The block is already at most 64 bytes and zero-padded, so the platform's HMAC uses it unchanged.
        return HMACSHA256.HashData(_key, message);
    }
}
