using System.Buffers.Binary;

namespace Stage;

/// <summary>
/// A sound read from a WAV or OGG file: its encoded bytes (which a sound device decodes) and, read from
/// the file's headers, its sample rate, channels and length, so clip lengths are known even where no
/// sound device exists.
/// </summary>
public sealed class AudioClip
{
    AudioClip(string name, AudioFormat format, byte[] data, int frequency, int channels, long samples)
    {
        Name = name;
        Format = format;
        Data = data;
        Frequency = frequency;
        Channels = channels;
        Samples = samples;
    }

    /// <summary>The clip's name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>The file's encoding.</summary>
    public AudioFormat Format { get; }

    /// <summary>The encoded file bytes.</summary>
    public byte[] Data { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of channels.</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public long Samples { get; }

    /// <summary>Seconds one play takes.</summary>
    public float Length => Frequency > 0 ? (float)((double)Samples / Frequency) : 0f;

    /// <summary>Reads a clip file; null with a logged error when it is missing or not WAV/OGG.</summary>
    public static AudioClip? Load(string path)
    {
        byte[]? data = AssetFile.ReadBytes(path, "sound file");
        if (data is null)
            return null;
        return FromBytes(Path.GetFileNameWithoutExtension(path), data);
    }

    /// <summary>Makes a clip from file bytes; null with a logged error when they are not WAV/OGG.</summary>
    public static AudioClip? FromBytes(string name, byte[] data)
    {
        AudioClip? clip = data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8)
            ? ReadWav(name, data)
            : data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8) ? ReadOgg(name, data) : null;
        if (clip is null)
            Log.Error($"The sound '{name}' is neither a PCM WAV nor an Ogg Vorbis file, or its headers are damaged.");
        return clip;
    }

    static AudioClip? ReadWav(string name, byte[] data)
    {
        int channels = 0, rate = 0, bits = 0;
        long dataBytes = -1;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.AsSpan(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A writer that streamed the file may leave the size unset; take what is there.
                dataBytes = Math.Min(size, (long)data.Length - body);
                break;
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        if (channels <= 0 || rate <= 0 || bits <= 0 || dataBytes < 0)
            return null;
        long samples = dataBytes / (channels * ((bits + 7) / 8));
        return new AudioClip(name, AudioFormat.Wav, data, rate, channels, samples);
    }

    static AudioClip? ReadOgg(string name, byte[] data)
    {
        // First page: the identification packet ("\x01vorbis", version, channels, rate).
        if (data.Length < 27)
            return null;
        int segments = data[26];
        int packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            return null;
        int channels = data[packet + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(packet + 12, 4));
        // The last page's granule position is the total number of samples per channel.
        long granule = -1;
        for (int i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] == (byte)'O' && data.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(i + 6, 8));
                break;
            }
        }
        if (channels <= 0 || rate <= 0 || granule < 0)
            return null;
        return new AudioClip(name, AudioFormat.Ogg, data, rate, channels, granule);
    }

    /// <summary>A clip of silence in WAV form (16-bit mono), for tests and placeholders.</summary>
    public static AudioClip CreateSilent(string name, float seconds, int frequency = 22050)
    {
        int samples = Math.Max(0, (int)(seconds * frequency));
        byte[] file = new byte[44 + (samples * 2)];
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(file.Length - 8));
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(24), (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(28), (uint)(frequency * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(34), 16);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(40), (uint)(samples * 2));
        return new AudioClip(name, AudioFormat.Wav, file, frequency, 1, samples);
    }
}
