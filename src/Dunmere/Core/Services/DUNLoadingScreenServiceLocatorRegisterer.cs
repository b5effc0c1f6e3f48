using Stage;
using VARNE.Core;
using VARNE.Scheduling;
using VARNEEngine;
using VelmoraNativeBindings;

namespace DUN;

/// <summary>
/// In the loading scene: registers the messenger, the rating request manager over it and, when none is
/// registered yet, the engine-driven scheduler.
/// </summary>
public class DUNLoadingScreenServiceLocatorRegisterer : Component
{
    protected override void OnStarted()
    {
        base.OnStarted();
        var messenger = new Messenger();
        ServiceLocator.RegistorServiceObject(messenger);
        ServiceLocator.RegistorServiceObject<IRatingRequestManager>(
            new DUNRatingRequestManager(this, NativeBindings.Instance, messenger));
        if (!ServiceLocator.WasRegistered<IScheduler>())
            ServiceLocator.RegistorServiceObject<IScheduler>(new EngineScheduler());
    }
}
