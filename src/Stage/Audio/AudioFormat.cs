namespace Stage;

/// <summary>The encoding of an audio clip's file.</summary>
public enum AudioFormat
{
    /// <summary>RIFF WAVE, uncompressed PCM.</summary>
    Wav = 0,

    /// <summary>Ogg Vorbis.</summary>
    Ogg = 1,
}
