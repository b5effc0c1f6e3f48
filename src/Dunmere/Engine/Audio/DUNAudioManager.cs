using Stage;
using VARNEEngine;

/// <summary>
/// The game's audio manager: plays each <see cref="DUNEnums.AudioClipType"/> from the scene's clip table
/// with its volume, and keeps a clip flagged to play one at a time from starting again while it still
/// sounds. The switches start from the player's settings.
/// </summary>
public class DUNAudioManager : AudioManager<DUNAudioManager>
{
    /// <summary>The folder under the game's assets that holds one sound file per clip type.</summary>
    public const string ClipFolder = "audio";

    AudioClipDetails[] _clips = [];
    readonly Dictionary<DUNEnums.AudioClipType, AudioClipDetails> _audioClipsDict = [];
    readonly Dictionary<DUNEnums.AudioClipType, double> _audioClipsStartTimes = [];

    /// <summary>One row of the clip table.</summary>
    public sealed class AudioClipDetails
    {
        public DUNEnums.AudioClipType Type;
        public AudioClip? Clip;
        public float Volume = 1f;
        public bool PlayOneAtATime = true;
    }

    /// <summary>The clip table (scene data); setting it indexes it by type again.</summary>
    public AudioClipDetails[] Clips
    {
        get => _clips;
        set
        {
            _clips = value ?? [];
            IndexClips();
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // A player who switched sound off must not hear the first effects of the next start.
        DUNSettings settings = DUNSettings.Instance;
        MusicEnabled = settings.MusicEnabled;
        SFXEnabled = settings.SoundEffectsEnabled;
        _sfxSetting = SFXEnabled;
        // A manager whose scene gave it no table (or one made on first use) still plays the game's own sounds.
        if (_clips.Length == 0)
            _clips = LoadClips(TextAssets.RootPath);
        IndexClips();
    }

    /// <summary>Gives the music source the clip and, when music is on and nothing plays, loops it.</summary>
    public void SetMusic(AudioClip? clip)
    {
        if (!ReferenceEquals(MusicClip, clip))
            MusicClip = clip;
        if (!IsMusicPlaying && DUNSettings.Instance.MusicEnabled)
        {
            MusicLoop = true;
            PlayMusic();
        }
    }

    /// <summary>Plays the table's clip for the type; a type without a row or a clip is logged and stays silent.</summary>
    public void PlayAudioClip(DUNEnums.AudioClipType type)
    {
        AudioClipDetails? details = GetClipDetails(type);
        if (details == null)
        {
            Log.Error(string.Format("Audio clip type {0} is not in the clips table.", type));
            return;
        }
        if (details.Clip is null)
        {
            Log.Error(string.Format("The clip of audio clip type {0} is not set.", type));
            return;
        }
        if (details.PlayOneAtATime && IsAudioClipPlaying(details))
            return;
        PlaySoundEffect(details.Clip, details.Volume);
        // Recorded while effects are off too: a request right after switching them on waits for the clip.
        _audioClipsStartTimes[type] = Time.RealtimeSinceStartupAsDouble;
    }

    public AudioClipDetails? GetClipDetails(DUNEnums.AudioClipType type) =>
        _audioClipsDict.TryGetValue(type, out AudioClipDetails? details) ? details : null;

    /// <summary>Whether less than the clip's length has passed since the type last started.</summary>
    public bool IsAudioClipPlaying(AudioClipDetails details)
    {
        ArgumentNullException.ThrowIfNull(details);
        if (details.Clip is null || !_audioClipsStartTimes.TryGetValue(details.Type, out double start))
            return false;
        return Time.RealtimeSinceStartupAsDouble - start < details.Clip.Length;
    }

    /// <summary>
    /// The game's own table: for every clip type a sound file named after it in the clip folder under
    /// <paramref name="assetsFolder"/>. A missing or unreadable file is logged and leaves its row without a clip.
    /// </summary>
    public static AudioClipDetails[] LoadClips(string assetsFolder)
    {
        var rows = new List<AudioClipDetails>();
        foreach (DUNEnums.AudioClipType type in Enum.GetValues<DUNEnums.AudioClipType>())
        {
            if (type == DUNEnums.AudioClipType.None)
                continue;
            string path = Path.Combine(assetsFolder, ClipFolder, ClipFileName(type));
            rows.Add(new AudioClipDetails
            {
                Type = type,
                Clip = AudioClip.Load(path),
                Volume = type is DUNEnums.AudioClipType.Music ? 0.6f : 1f,
                PlayOneAtATime = true,
            });
        }
        return rows.ToArray();
    }

    /// <summary>The sound file of a clip type: its name in lower case, as a WAV file.</summary>
    public static string ClipFileName(DUNEnums.AudioClipType type) => type.ToString().ToLowerInvariant() + ".wav";

    void IndexClips()
    {
        _audioClipsDict.Clear();
        foreach (AudioClipDetails? row in _clips)
        {
            if (row == null)
                continue;
            // A type listed twice is a scene mistake; the first row wins so the sound stays predictable.
            if (!_audioClipsDict.TryAdd(row.Type, row))
                Log.Error(string.Format("Audio clip type {0} is listed more than once in the clips table; the first row is used.", row.Type));
        }
    }
}
