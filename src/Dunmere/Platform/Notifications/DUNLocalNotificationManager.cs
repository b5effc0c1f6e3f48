using Stage;
using VARNE.Core;
using VelmoraNotifications;

/// <summary>
/// The game's notifications manager: it makes the package's manager with the game's three channels (which
/// clears whatever an earlier run scheduled), lets the game's providers register, cancels everything when
/// the application pauses or resumes, and schedules the providers' reminders when it quits. It asks for the
/// permission once the tutorial is over. On the desktop it also shows a reminder that comes due while the
/// game runs, and at quit hands the pending ones to the detached notifier.
/// </summary>
[PersistentManager(true)]
public partial class DUNLocalNotificationManager : SingletonComponent<DUNLocalNotificationManager>
{
    LocalNotificationManager? _notificationManager;
    DUNTutorialManager? _tutorialManager;

    /// <summary>The registered providers, in registration order; none while no manager exists.</summary>
    public static IReadOnlyList<INotificationProvider> Providers => InstanceIfAvailable?.Manager?.Providers ?? [];

    /// <summary>The package's manager; none before this component was created.</summary>
    public LocalNotificationManager? Manager => _notificationManager;

    protected override void OnCreated()
    {
        base.OnCreated();
        if ((object?)InstanceIfAvailable != this)
            return;
        _notificationManager = new LocalNotificationManager(LocalNotificationManager.CreateNotificationChannels());
        _notificationManager.CancelNotifications();
    }

    public void HasNotification(INotificationProvider provider) => _notificationManager?.RegisterNotificationProvider(provider);

    public void NoLongerHasNotification(INotificationProvider provider) => _notificationManager?.UnregisterNotificationProvider(provider);

    /// <summary>Asks for the permission once the tutorial is over, or at once when forced.</summary>
    public void RequestPermissions(bool force)
    {
        if (AreNotificationsAllowed() || force)
            _notificationManager?.RequestPermissions();
    }

    /// <summary>True once the tutorial is finished.</summary>
    public bool AreNotificationsAllowed()
    {
        _tutorialManager ??= SceneObject.FindObjectOfType<DUNTutorialManager>();
        return _tutorialManager != null && _tutorialManager.IsFinished;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Notifier.Instance is DesktopNotifier desktop)
            desktop.ShowDue();
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        // Either way: while paused the game may come back at any moment, and once back nothing may fire.
        _notificationManager?.CancelNotifications();
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        _notificationManager?.TryScheduleNotifications();
        if (Notifier.Instance is DesktopNotifier desktop)
            desktop.HandOver();
    }
}
