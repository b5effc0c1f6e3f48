using VARNE.Core;

/// <summary>The game's audio manager; here only playing a sound effect by its type.</summary>
public class DUNAudioManager : SingletonComponent<DUNAudioManager>
{
    /// <summary>The types asked for, in order.</summary>
    public List<DUNEnums.AudioClipType> Played { get; } = [];

    public void PlayAudioClip(DUNEnums.AudioClipType type) => Played.Add(type);
}
