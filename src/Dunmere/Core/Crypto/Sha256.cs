using System.Buffers.Binary;
using System.Collections.ObjectModel;
using System.Security.Cryptography;

namespace VARNE.Core.Crypto;

/// <summary>
/// Incremental SHA-256 digest (FIPS 180-4). Bytes are fed with <see cref="AddData"/>; taking the digest
/// pads and closes the hasher, after which it only hands out the same digest again.
/// </summary>
public class Sha256
{
    public const int HashSize = 32;

    readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    byte[]? _digest;

    public bool IsClosed => _digest != null;

    /// <exception cref="InvalidOperationException">The digest has been taken already.</exception>
    public void AddData(byte[] data, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_digest != null)
            throw new InvalidOperationException("Adding data to a closed hasher.");
        _hash.AppendData(data, offset, length);
    }

    /// <summary>The 32-byte digest, its words big-endian as the standard writes them.</summary>
    public ReadOnlyCollection<byte> GetHash() => Array.AsReadOnly((byte[])Close().Clone());

    /// <summary>The eight 32-bit words of the digest.</summary>
    public uint[] GetHashUInt32()
    {
        byte[] digest = Close();
        var words = new uint[HashSize / 4];
        for (int i = 0; i < words.Length; i++)
            words[i] = BinaryPrimitives.ReadUInt32BigEndian(digest.AsSpan(i * 4, 4));
        return words;
    }

    /// <summary>
    /// The digest of the concatenation of <paramref name="parts"/>, each a byte array or a read-only byte
    /// sequence (such as the result of <see cref="GetHash"/>).
    /// </summary>
    /// <exception cref="ArgumentException">A part is neither.</exception>
    public static ReadOnlyCollection<byte> HashBytes(params object[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var hasher = new Sha256();
        foreach (object part in parts)
        {
            switch (part)
            {
                case byte[] bytes:
                    hasher.AddData(bytes, 0, bytes.Length);
                    break;
                case IReadOnlyList<byte> sequence:
                    byte[] copy = [.. sequence];
                    hasher.AddData(copy, 0, copy.Length);
                    break;
                default:
                    throw new ArgumentException(
                        "Cannot hash a part of type " + (part?.GetType().FullName ?? "null")
                        + "; expected a byte array or a read-only byte sequence.",
                        nameof(parts));
            }
        }
        return hasher.GetHash();
    }

    /// <summary>The digest of one byte array as a new 32-byte array.</summary>
    public static byte[] HashToBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return SHA256.HashData(data);
    }

    byte[] Close()
    {
        if (_digest == null)
        {
            _digest = _hash.GetHashAndReset();
            _hash.Dispose();
        }
        return _digest;
    }
}
