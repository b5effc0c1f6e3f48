using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Core;

namespace DunmereTests.Shell;

/// <summary>The game's program opening a scene other than its first, as its scene option does.</summary>
public sealed class SceneOptionTests : IDisposable
{
    public SceneOptionTests() => ForgetManagers();

    public void Dispose() => ForgetManagers();

    static void ForgetManagers()
    {
        DUNFirst.ResetProcess();
        PersistentManager.SceneWasLoaded = false;
    }

    [Fact]
    public void An_island_opened_on_its_own_finds_the_process_s_managers_made_once()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        var program = new DunmereDesktop.DesktopScenes();
        string scene = program.Choose(Island.MainIsland.GetSceneName())!;

        program.BeforeLoad(scene);
        Scenes.Load(scene);
        run.StepUntil(() => SceneObject.FindObjectOfType<global::Dunmere>() != null);
        run.Step(10);

        // Asked for inside the island's first frame, the managers came only at its end, after the island
        // had made a scheduler and a notification manager of its own that were then thrown away.
        Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Warning or LogType.Error && e.Message.Contains("[Singleton]", StringComparison.Ordinal));
        Assert.Single(SceneObject.FindObjectsOfType<VARNE.Scheduling.Scheduler>());
        Assert.Single(SceneObject.FindObjectsOfType<DUNLocalNotificationManager>());
        Assert.Single(SceneObject.FindObjectsOfType<FPSLimiter>());
    }
}
