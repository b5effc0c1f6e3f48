using System.Collections;
using Stage;

/// <summary>Plays a clip type after a delay in the engine's frame time; the subclasses say when.</summary>
public class DUNSoundOnEvent : Component
{
    public DUNEnums.AudioClipType _soundFx;

    /// <summary>Seconds of frame time between the event and the sound.</summary>
    public float delay;

    /// <summary>Starts the delayed sound (also the target of animation events).</summary>
    public void PlaySound() => StartRoutine(PlayDelayed());

    IEnumerator PlayDelayed()
    {
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        if (DUNAudioManager.Instance is { } audio)
            audio.PlayAudioClip(_soundFx);
    }
}
