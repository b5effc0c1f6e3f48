using Stage;

namespace Velmora.Consent.Internal;

/// <summary>The object the device answers to; it survives scene loads.</summary>
public sealed class CallbackReceiver : Component
{
    public delegate void CallbackReceivedEventHandler(string message);

    public event CallbackReceivedEventHandler? CallbackReceivedEvent;

    protected override void OnCreated() => SceneObject.KeepAcrossLoads(SceneObject);

    /// <summary>The device's answer, "true" when the player accepted.</summary>
    public void ConsentRequestCallback(string message) => CallbackReceivedEvent?.Invoke(message);
}
