using Stage;

namespace DUN;

/// <summary>The managers that live for the whole process, loaded beside "Welcome" once: each on its own object kept across loads.</summary>
public sealed class PersistentManagersScene : SceneDefinition
{
    public override string Name => VARNE.Core.PersistentManager.SceneName;

    protected override void Build(Scene scene)
    {
        Make<FPSLimiter>();
        Make<DUNSessionRestarter>();
        Make<VARNE.Scheduling.Scheduler>();
        Make<DUNLocalNotificationManager>();
        Make<DUN.ComeBackNotificationsManager>();
    }

    static void Make<T>()
        where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        SceneObject.KeepAcrossLoads(o);
        o.AddComponent<T>();
    }
}
