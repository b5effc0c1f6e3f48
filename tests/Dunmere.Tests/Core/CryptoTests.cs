/*
 * Checks the project's SHA-256 and HMAC-SHA-256 against published test vectors and against the
 * platform's own SHA256. The hasher is fed through AddData and closed by taking the digest, while
 * the static helpers do both in one call. Digests are compared as lower-case hex text, so a
 * failure shows both values. A second copy of the classes in the cloud namespace is held to the
 * same results.
 */
using System.Security.Cryptography;
using System.Text;
using VARNE.Core.Crypto;

namespace DunmereTests.Core;

public class CryptoTests
{
    static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    static byte[] Repeat(byte value, int count) => Enumerable.Repeat(value, count).ToArray();

    static string Hex(IEnumerable<byte> bytes) => Convert.ToHexStringLower([.. bytes]);

    /// <summary>
    /// The empty message covers a digest taken from no data, and the 56-character one no longer
    /// fits into a single 64-byte block once the padding and the length are added.
    /// </summary>
    public static TheoryData<string, string> Fips180Vectors => new()
    {
        { "abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad" },
        { "", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855" },
        {
            "abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq",
            "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1"
        },
    };

    [Theory]
    [MemberData(nameof(Fips180Vectors))]
    public void Sha256_gives_the_published_digest(string message, string expected)
    {
        var hasher = new Sha256();
        byte[] data = Ascii(message);
        hasher.AddData(data, 0, data.Length);

        Assert.Equal(expected, Hex(hasher.GetHash()));
        // The static forms must agree with the incremental hasher, so one vector covers three ways
        // to the same digest.
        Assert.Equal(expected, Hex(Sha256.HashToBytes(data)));
        Assert.Equal(expected, Hex(Sha256.HashBytes(data)));
    }

    [Fact]
    public void Sha256_of_a_million_a_fed_in_uneven_pieces_gives_the_published_digest()
    {
        byte[] data = Repeat((byte)'a', 1_000_000);
        var hasher = new Sha256();
        int offset = 0;
        // The piece sizes run 1, 4, 13, 40, 121, 107 and so on. The remainder plus one stays
        // between 1 and 257, so the loop always advances, and the pieces start and end at shifting
        // places within the 64-byte blocks.
        for (int piece = 1; offset < data.Length; piece = piece * 3 % 257 + 1)
        {
            // The last piece is cut so that it ends exactly at the end of the data.
            int length = Math.Min(piece, data.Length - offset);
            hasher.AddData(data, offset, length);
            offset += length;
        }

        Assert.Equal("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0", Hex(hasher.GetHash()));
    }

    [Fact]
    public void The_digest_words_are_the_big_endian_words_of_the_digest_bytes()
    {
        var hasher = new Sha256();
        hasher.AddData(Ascii("abc"), 0, 3);

        Assert.Equal(
            [0xba7816bfu, 0x8f01cfeau, 0x414140deu, 0x5dae2223u, 0xb00361a3u, 0x96177a9cu, 0xb410ff61u, 0xf20015adu],
            hasher.GetHashUInt32());
        // The bytes are taken after the words from the same hasher, so reading the digest once
        // must not alter it for the next read.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Hex(hasher.GetHash()));
    }

    [Fact]
    public void Adding_data_after_the_digest_was_taken_fails()
    {
        var hasher = new Sha256();
        // Taking the digest closes the hasher even when no data was ever added.
        hasher.GetHash();

        var error = Assert.Throws<InvalidOperationException>(() => hasher.AddData([1], 0, 1));
        Assert.Equal("Adding data to a closed hasher.", error.Message);
    }

    [Fact]
    public void HashBytes_hashes_byte_arrays_and_read_only_sequences_concatenated_in_order()
    {
        var digestOfAbc = Sha256.HashBytes(Ascii("abc"));

        var mixed = Sha256.HashBytes(Ascii("ab"), Array.AsReadOnly(Ascii("c")), digestOfAbc);

        // The expected input is the 3 bytes of "abc" followed by the 32 bytes of its digest,
        // hashed by the platform.
        Assert.Equal(Hex(SHA256.HashData([.. Ascii("abc"), .. digestOfAbc])), Hex(mixed));
        // A string is not turned into bytes; it is refused, so callers must choose the encoding
        // themselves.
        Assert.Throws<ArgumentException>(() => Sha256.HashBytes(Ascii("ab"), "c"));
    }

    [Fact]
    public void The_cloud_copy_gives_the_same_digest()
    {
        Assert.Equal(
            Hex(Sha256.HashBytes(Ascii("abc"))),
            Hex(VARNE.Cloud.Crypto.Sha256.HashBytes(Ascii("abc"))));
        Assert.Equal(
            Hex(new HmacSha256(Ascii("Jefe")).ComputeHash(Ascii("x"))),
            Hex(new VARNE.Cloud.Crypto.HmacSha256(Ascii("Jefe")).ComputeHash(Ascii("x"))));
    }

    /// <summary>
    /// The keys of 4, 20 and 25 bytes are shorter than the 64-byte block, while the 131-byte keys
    /// have to be hashed first. The last case also has a message longer than one block.
    /// </summary>
    public static TheoryData<byte[], byte[], string> Rfc4231Vectors => new()
    {
        { Repeat(0x0b, 20), Ascii("Hi There"), "b0344c61d8db38535ca8afceaf0bf12b881dc200c9833da726e9376c2e32cff7" },
        { Ascii("Jefe"), Ascii("what do ya want for nothing?"), "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843" },
        { Repeat(0xaa, 20), Repeat(0xdd, 50), "773ea91e36800e46854db8ebd09181a72959098b3ef8c122d9635514ced565fe" },
        {
            Enumerable.Range(1, 25).Select(i => (byte)i).ToArray(), Repeat(0xcd, 50),
            "82558a389a443c0ea4cc819899f2083a85f0faa3e578f8077a2e3ff46729665b"
        },
        {
            Repeat(0xaa, 131), Ascii("Test Using Larger Than Block-Size Key - Hash Key First"),
            "60e431591ee0b67f0d8a26aacbf5b77f8e0bc6213728c5140546040f0ee37f54"
        },
        {
            Repeat(0xaa, 131),
            Ascii("This is a test using a larger than block-size key and a larger than block-size data. "
                + "The key needs to be hashed before being used by the HMAC algorithm."),
            "9b09ffa71b942fcb27635fbcd5b0e944bfdc63644f0713938a7f51535c3a35e2"
        },
    };

    [Theory]
    [MemberData(nameof(Rfc4231Vectors))]
    public void HmacSha256_gives_the_published_code(byte[] key, byte[] message, string expected)
    {
        Assert.Equal(expected, Hex(new HmacSha256(key).ComputeHash(message)));
    }

    // The construction written out from its definition, to pin where the key block changes.
    static byte[] ReferenceHmac(byte[] keyBlock, byte[] message)
    {
        // The key block must already be 64 bytes long, since nothing here pads or shortens it.
        byte[] inner = [.. keyBlock.Select(b => (byte)(b ^ 0x36)), .. message];
        byte[] outer = [.. keyBlock.Select(b => (byte)(b ^ 0x5c)), .. SHA256.HashData(inner)];
        return SHA256.HashData(outer);
    }

    [Fact]
    public void A_key_of_exactly_one_block_is_used_as_it_is_and_one_byte_more_is_hashed_first()
    {
        byte[] message = Ascii("message");
        // The bytes are all different, so a dropped or moved key byte changes the code. The last
        // one is 63 * 7 + 1 = 442, which the cast cuts to 186.
        byte[] key64 = Enumerable.Range(0, 64).Select(i => (byte)(i * 7 + 1)).ToArray();
        byte[] key65 = [.. key64, 0x42];
        // The 32-byte digest of the long key is filled up with 32 zero bytes to make one full
        // block.
        byte[] hashedBlock = [.. SHA256.HashData(key65), .. new byte[32]];

        Assert.Equal(Hex(ReferenceHmac(key64, message)), Hex(new HmacSha256(key64).ComputeHash(message)));
        Assert.Equal(Hex(ReferenceHmac(hashedBlock, message)), Hex(new HmacSha256(key65).ComputeHash(message)));
    }
}
