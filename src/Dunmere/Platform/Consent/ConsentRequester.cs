using Routines;
using Stage;
using Velmora.Consent.Internal;

namespace Velmora.Consent;

/// <summary>The consent-requester package: the device's requester and the event that carries its answers into the game.</summary>
public static class ConsentRequester
{
    public delegate void ConsentReceivedEventHandler(bool success);

    public const string ReceiverObjectName = "ConsentRequester_Receiver";

    sealed class RunState
    {
        public IConsentRequester? _instance;
        public RoutineRunner? _runner;
        public ConsentReceivedEventHandler? ConsentReceivedEvent;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref IConsentRequester? _instance => ref InScope._instance;
    static ref RoutineRunner? _runner => ref InScope._runner;

    public static event ConsentReceivedEventHandler? ConsentReceivedEvent
    {
        add => InScope.ConsentReceivedEvent += value;
        remove => InScope.ConsentReceivedEvent -= value;
    }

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
        _runner!.InvokeOnMainThread(() => InScope.ConsentReceivedEvent?.Invoke(success));
    }

    /// <summary>Forgets the requester, its receiver and the subscribers. For tests.</summary>
    internal static void Reset()
    {
        _runner?.Release();
        _runner = null;
        _instance = null;
        InScope.ConsentReceivedEvent = null;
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
