/// <summary>Plays its sound once when its object starts.</summary>
public class DUNSoundOnLoad : DUNSoundOnEvent
{
    protected override void OnStarted() => PlaySound();
}
