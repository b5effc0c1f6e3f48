using CollectionScopes;
using DUN;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

/// <summary>
/// Every self-checking scene of the build plays its own steps headless, each in a process of its own on a fresh
/// data folder as a person opens it by hand, so a scene that is only ever opened by hand cannot rot: a failed
/// step, a run that does not finish, or an error logged on the way fails the test, which names each such scene.
/// </summary>
[LongRun(120)]
[Collection(DunmereTests.ChildProcesses.EveryTestScene)]
public sealed class EveryTestSceneTests
{
    [Fact]
    public async Task Every_test_scene_plays_its_steps_to_the_end_without_a_failure_or_an_error()
    {
        ShowcaseScenes.RegisterAll();
        // A scene that continues another's game is played after it, by its own test.
        HashSet<string> continued = [.. Scenes.InBuild.OfType<IContinuesScene>().Select(s => s.Continues).OfType<string>()];
        (string Name, bool Server)[] scenes = [.. Scenes.InBuild
            .Where(d => d is TestScene && (d as IContinuesScene)?.Continues == null && !continued.Contains(d.Name))
            .Select(d => (d.Name, d is IGameServerScene))];
        Assert.NotEmpty(scenes);

        using var root = new Core.TempFolder();
        var failed = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Parallel.ForEachAsync(scenes, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, async (scene, _) =>
        {
            string folder = Path.Combine(root.Path, scene.Name);
            GameChildRun run = await GameChildRun.PlayAsync(scene.Name, folder, scene.Server);
            if (!run.Passed)
                failed.Add(run.Describe());
        });

        Assert.True(failed.IsEmpty, failed.Count + " of " + scenes.Length + " scenes failed:" + Environment.NewLine
            + string.Join(Environment.NewLine, failed.Order(StringComparer.Ordinal)));
    }
}
