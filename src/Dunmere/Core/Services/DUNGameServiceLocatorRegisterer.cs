using Stage;
using VARNE.Core;
using VARNE.Scheduling;
using VARNEEngine;

namespace DUN;

/// <summary>
/// In the game scene: registers the game-clock scheduler and builds the interesting-event flagging over the
/// messenger and the rating request manager, once per process.
/// </summary>
public class DUNGameServiceLocatorRegisterer : Component
{
    protected override void OnStarted()
    {
        base.OnStarted();
        if (ServiceLocator.WasRegistered<DUNInterestingEventFlagging>())
            return;

        Messenger? messenger = ServiceLocator.Find<Messenger>();
        IRatingRequestManager? ratingRequestManager = ServiceLocator.Find<IRatingRequestManager>();
        Scheduler? scheduler = Scheduler.Instance;
        if (scheduler != null)
            ServiceLocator.RegistorServiceObject(scheduler);

        // The loading scene registers both services; a game scene started without it cannot flag events.
        if (messenger == null || ratingRequestManager == null || scheduler == null)
        {
            Log.Error("DUNGameServiceLocatorRegisterer: the messenger, the rating request manager or the scheduler is missing; rating triggers are not flagged.");
            return;
        }
        ServiceLocator.RegistorServiceObject(new DUNInterestingEventFlagging(messenger, scheduler, ratingRequestManager));
    }
}
