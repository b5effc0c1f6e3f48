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
}
