using VARNE.Core;

/// <summary>
/// The game's audio manager (scene singleton). Mute silences the sound effects until Unmute gives the
/// saved switch back, as while an advertisement plays.
/// </summary>
public class DUNAudioManager : SingletonComponent<DUNAudioManager>
{
    bool _sfxSetting;

    public bool SFXEnabled { get; set; } = true;

    public void Mute()
    {
        _sfxSetting = SFXEnabled;
        SFXEnabled = false;
    }

    public void Unmute() => SFXEnabled = _sfxSetting;

    /// <summary>The clip types asked for, in order, until the clip table plays them.</summary>
    public List<DUNEnums.AudioClipType> Played { get; } = [];

    /// <summary>Plays the sound of a clip type.</summary>
    public void PlayAudioClip(DUNEnums.AudioClipType type) => Played.Add(type);
}
