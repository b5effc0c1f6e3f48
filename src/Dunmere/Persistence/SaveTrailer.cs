using System.Security.Cryptography;

namespace VARNE.Storage;

/// <summary>
/// The check after a save file's data: the eight bytes "~SHA256~" and the SHA-256 of every byte before
/// them. Without it most flipped bits of a file still read as a game, only another one. A reader of the
/// storage format reads exactly one value and leaves what follows, so games that know no trailer read
/// these files as before; a file written before the trailer has none and still loads.
/// </summary>
internal static class SaveTrailer
{
    const int HashLength = 32;

    /// <summary>The trailer's length in bytes: the mark and the hash.</summary>
    public const int Length = 8 + HashLength;

    static ReadOnlySpan<byte> Mark => "~SHA256~"u8;

    /// <summary>
    /// How many of the file's bytes are its data: all of them when it has no trailer, all but the trailer
    /// when the trailer matches them.
    /// </summary>
    /// <exception cref="InvalidDataException">The file has a trailer that does not match its data.</exception>
    public static int DataLength(ReadOnlySpan<byte> file)
    {
        if (file.Length < Length || !file[^Length..].StartsWith(Mark))
            return file.Length;
        int data = file.Length - Length;
        Span<byte> hash = stackalloc byte[HashLength];
        SHA256.HashData(file[..data], hash);
        if (!hash.SequenceEqual(file[^HashLength..]))
            throw new InvalidDataException("The save's check does not match its data: the file is damaged.");
        return data;
    }

    /// <summary>Writes the trailer for everything <paramref name="data"/> passed on.</summary>
    public static void Append(Stream file, HashingStream data)
    {
        file.Write(Mark);
        file.Write(data.Hash());
    }

    /// <summary>Hands every write on to the file and hashes it on the way.</summary>
    public sealed class HashingStream(Stream file) : Stream
    {
        readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        /// <summary>The hash of the bytes written so far.</summary>
        public byte[] Hash() => _hash.GetCurrentHash();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            _hash.AppendData(buffer);
            file.Write(buffer);
        }

        public override void WriteByte(byte value) => Write([value]);

        public override void Flush() => file.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The file is the caller's; only the hash is this stream's own.
            if (disposing)
                _hash.Dispose();
            base.Dispose(disposing);
        }
    }
}
