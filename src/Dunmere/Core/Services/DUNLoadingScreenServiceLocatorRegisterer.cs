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
        // A second loading screen in one run (a session restart) keeps what the first registered: the
        // flagging listens on the first messenger, and the rating manager's routine outlives the scene.
        // Asked first, so the first loading screen, which finds none, logs no missing service.
        Messenger? messenger = ServiceLocator.WasRegistered<Messenger>() ? ServiceLocator.Find<Messenger>() : null;
        if (messenger == null)
        {
            messenger = new Messenger();
            ServiceLocator.RegistorServiceObject(messenger);
        }
        if (!ServiceLocator.WasRegistered<IRatingRequestManager>())
        {
            ServiceLocator.RegistorServiceObject<IRatingRequestManager>(
                new DUNRatingRequestManager(this, NativeBindings.Instance, messenger));
        }
        if (!ServiceLocator.WasRegistered<IScheduler>())
            ServiceLocator.RegistorServiceObject<IScheduler>(new EngineScheduler());
    }
}
