/*
 * Wraps the storage's stream calls so that tests can compare single values as byte arrays, with a
 * new scratch buffer for each call.
 */
using VARNE.Storage;

namespace DunmereTests.Persistence;

/// <summary>Encodes and decodes single values with a fresh run, and spells bytes as hex.</summary>
internal static class StorageCodec
{
    public static byte[] Encode(object? value)
    {
        using var stream = new MemoryStream();
        Storage.SerializeObject(stream, value, new byte[Storage.SerializationBufferLength], []);
        return stream.ToArray();
    }

    public static object? Decode(byte[] bytes) =>
        Storage.DeserializeObject(new MemoryStream(bytes), new byte[Storage.SerializationBufferLength], []);

    /// <summary>
    /// Convert.FromHexString refuses spaces, so they are taken out first; this lets tests write the
    /// bytes in readable pairs.
    /// </summary>
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    public static string Hex(byte[] bytes) => Convert.ToHexString(bytes);
}
