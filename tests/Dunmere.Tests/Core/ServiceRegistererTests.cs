/*
 * Checks which services the loading scene and the game scene put into the service locator, and
 * that the order of the scenes matters. The loading registerer supplies the messenger, the rating
 * manager and a scheduler; the game registerer adds the scheduler component and an event flagging
 * that depends on that messenger. A test adds a registerer to a new scene object and steps the
 * host before it looks at the result. As the locator outlives the tests, the services are
 * forgotten before and after each one.
 */
using DUN;
using Stage;
using VARNE.Core;
using VARNE.Scheduling;
using VARNEEngine;

namespace DunmereTests.Core;

public sealed class ServiceRegistererTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is already up when ForgetAll
    /// touches the locator.
    /// </summary>
    readonly HeadlessHost _host = new();

    // The service locator lives for the process, and the game's scenes register these in other tests.
    public ServiceRegistererTests() => ForgetAll();

    /// <summary>
    /// The test framework builds a new instance for a test and disposes it afterwards; the host
    /// must go even if forgetting a service throws.
    /// </summary>
    public void Dispose()
    {
        try
        {
            ForgetAll();
        }
        finally
        {
            _host.Dispose();
        }
    }

    static void ForgetAll()
    {
        Forget<Messenger>();
        Forget<IRatingRequestManager>();
        Forget<IScheduler>();
        Forget<Scheduler>();
        Forget<DUNInterestingEventFlagging>();
    }

    static void Forget<T>()
    {
        // Asking first avoids the warning for an unknown service, which would break the tests that
        // expect an empty log. The question alone also drops an entry whose component was
        // destroyed.
        if (ServiceLocator.WasRegistered<T>())
            ServiceLocator.UnregisterServiceObject<T>();
    }

    static void LoadingScene() => new SceneObject("loading").AddComponent<DUNLoadingScreenServiceLocatorRegisterer>();

    static void GameScene(string name) => new SceneObject(name).AddComponent<DUNGameServiceLocatorRegisterer>();

    [Fact]
    public void The_loading_registerer_registers_the_messenger_the_rating_manager_over_it_and_the_engine_scheduler_without_a_warning()
    {
        LoadingScene();
        _host.Step();

        Messenger messenger = ServiceLocator.Find<Messenger>()!;
        var manager = Assert.IsType<DUNRatingRequestManager>(ServiceLocator.Find<IRatingRequestManager>());
        // The manager must use the registered messenger and not one of its own, or rating events
        // would never meet.
        Assert.Same(messenger, manager.Messenger);
        Assert.IsType<DUNLoadingScreenServiceLocatorRegisterer>(manager.RoutineRunner);
        Assert.IsType<EngineScheduler>(ServiceLocator.Find<IScheduler>());
        Assert.Empty(_host.Of(LogType.Error));
        // The first loading scene of a run finds no messenger yet: that is the normal case, not a lost service.
        Assert.Empty(_host.Of(LogType.Warning));
    }

    [Fact]
    public void The_loading_registerer_keeps_a_scheduler_registered_before_it()
    {
        var earlier = new EngineScheduler();
        ServiceLocator.RegistorServiceObject<IScheduler>(earlier);

        LoadingScene();
        _host.Step();

        // Registering a second live service logs an error, so the empty error log shows that the
        // registerer leaves the slot alone when it is taken.
        Assert.Same(earlier, ServiceLocator.Find<IScheduler>());
        Assert.Empty(_host.Of(LogType.Error));
    }

    [Fact]
    public void The_game_registerer_registers_the_scheduler_and_a_flagging_that_hears_rating_triggers_once_per_process()
    {
        Scheduler scheduler = new SceneObject("scheduler").AddComponent<Scheduler>();
        // The loading scene comes first because the flagging listens on the messenger that it
        // registers.
        LoadingScene();
        _host.Step();
        GameScene("game");
        _host.Step();

        Assert.Same(scheduler, ServiceLocator.Find<Scheduler>());
        DUNInterestingEventFlagging flagging = ServiceLocator.Find<DUNInterestingEventFlagging>()!;
        ServiceLocator.Find<Messenger>()!.Invoke(
            new InterestingRatingTriggerEvent<DUNInterestingRatingTriggerEventType>(DUNInterestingRatingTriggerEventType.LevelUp));
        // One event must raise one flag: 0 would mean the flagging is not subscribed, 2 that it is
        // subscribed twice.
        Assert.Equal(1, flagging.FlagsRaised(DUNInterestingRatingTriggerEventType.LevelUp));

        // A second game scene must neither replace the flagging, which would lose its counts, nor
        // try to register it again.
        GameScene("second game scene");
        _host.Step();
        Assert.Same(flagging, ServiceLocator.Find<DUNInterestingEventFlagging>());
        Assert.Empty(_host.Of(LogType.Error));
    }

    [Fact]
    public void A_game_scene_started_without_the_loading_scene_logs_an_error_and_flags_nothing()
    {
        new SceneObject("scheduler").AddComponent<Scheduler>();
        GameScene("game");
        _host.Step();

        Assert.False(ServiceLocator.WasRegistered<DUNInterestingEventFlagging>());
        Assert.Contains(_host.Of(LogType.Error), m => m.StartsWith("DUNGameServiceLocatorRegisterer:", StringComparison.Ordinal));
        // The missing messenger has to be noticed and reported, not run into as an exception.
        Assert.DoesNotContain(_host.Logged, e => e.Type == LogType.Exception);
    }
}
