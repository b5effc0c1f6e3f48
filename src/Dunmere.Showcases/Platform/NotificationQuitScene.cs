using Stage;
using Stage.Testing;
using VelmoraNotifications;

namespace DUN;

/// <summary>
/// A reminder that outlives the game: a provider with one notification of the test id, due a few seconds
/// after the game quits. The scene ends the game after a moment; the game hands the pending notification
/// to the detached notifier, which shows it on the desktop at its time.
/// </summary>
public sealed class NotificationQuitScene : TestScene
{
    public const string SceneName = "NotificationQuit";

    /// <summary>Seconds from the quit to the notification.</summary>
    public const int DueSeconds = 8;

    public override string Name => SceneName;

    protected override void BuildScene(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var provider = new TestReminder();
        // The game loads its persistent managers beside the loading screen; a scene opened on its own asks for them.
        if (!VARNE.Core.PersistentManager.SceneWasLoaded && !DUNLocalNotificationManager.IsAvailable)
        {
            VARNE.Core.PersistentManager.SceneWasLoaded = true;
            Scenes.LoadAdditive(VARNE.Core.PersistentManager.SceneName);
        }
        AddUntilStep("the notifications manager is there", () => DUNLocalNotificationManager.InstanceIfAvailable?.Manager != null);
        AddStep("a reminder of the test id registers", () => DUNLocalNotificationManager.Instance!.HasNotification(provider));
        AddWaitStep("a moment of play", 30);
        AddStep("quit", () => Host.Current?.Quit());
    }

    sealed class TestReminder : INotificationProvider
    {
        public INotificationData[] GetNotifications() =>
            [new NotificationData(DUNEnums.NotificationId.Test, DUNEnums.NotificationChannelId.General, DueSeconds, Localization.GetText("notification_test"), true)];
    }
}
