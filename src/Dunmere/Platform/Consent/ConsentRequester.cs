using Routines;
using Stage;
using Velmora.Consent.Internal;

namespace Velmora.Consent;

/// <summary>The consent-requester package: the device's requester and the event that carries its answers into the game.</summary>
public static class ConsentRequester
{
    public delegate void ConsentReceivedEventHandler(bool success);

    public const string ReceiverObjectName = "ConsentRequester_Receiver";

    static IConsentRequester? _instance;
    static RoutineRunner? _runner;

    public static event ConsentReceivedEventHandler? ConsentReceivedEvent;

    /// <summary>The requester; made on first use with its receiver and runner, as the package's start does.</summary>
    public static IConsentRequester Instance
    {
        get
        {
            EnsureStarted();
            return _instance!;
        }
        internal set => _instance = value;
    }

    /// <summary>Where the device's answer arrives, on any thread: raised on the main thread, true only for the exact text "true".</summary>
    internal static void OnCallbackReceived(string message)
    {
        EnsureStarted();
        bool success = message == "true";
        _runner!.InvokeOnMainThread(() => ConsentReceivedEvent?.Invoke(success));
    }

    /// <summary>Forgets the requester, its receiver and the subscribers. For tests.</summary>
    internal static void Reset()
    {
        _runner?.Release();
        _runner = null;
        _instance = null;
        ConsentReceivedEvent = null;
    }

    static void EnsureStarted()
    {
        if (_runner != null)
            return;
        if (Host.IsPlaying)
        {
            var receiverObject = new SceneObject(ReceiverObjectName);
            receiverObject.AddComponent<CallbackReceiver>().CallbackReceivedEvent += OnCallbackReceived;
            _runner = RoutineRunner.CreateRuntime(receiverObject);
        }
        else
        {
            _runner = RoutineRunner.CreateStub();
        }
        _instance ??= new AndroidConsentRequester();
    }
}
