/*
 * Follows a scene's preparation steps through both ways of loading. The constructor adds two
 * scenes to the build list, one sound and one that throws at its second step, and both write to a
 * shared list as they prepare and build. The order of that list and the operation's progress show
 * when each step ran. Steps burn real time on purpose, so that the frame budget spreads them out.
 */
using System.Diagnostics;

namespace Stage.Tests.SceneLoading;

/// <summary>A scene's work ahead of its build: spread over an asynchronous load's frames as its progress, run at once by a load at once.</summary>
public sealed class ScenePreparationTests : IDisposable
{
    readonly TestHost _stage = new();
    readonly List<string> _done = [];

    public ScenePreparationTests()
    {
        Scenes.AddToBuild(new Quarry(_done, steps: 4));
        Scenes.AddToBuild(new Quarry(_done, steps: 3, failAt: 2) { Named = "Landslide" });
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void An_async_load_reports_each_step_of_the_preparation_and_builds_after_the_last()
    {
        AsyncOperation op = Scenes.LoadAsync("Quarry", additive: true)!;
        // Holds back the build, so progress stays at 0.9 after the last step and the object is
        // still missing.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int frame = 0; frame < 8; frame++)
        {
            _stage.Step();
            seen.Add(op.Progress);
        }

        // Each step outlasts a frame's budget, so the bar moves one step a frame: 0.9 × (1/4, 2/4, 3/4, 1).
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], seen.Select(p => MathF.Round(p, 3)));
        Assert.Equal(["step 1", "step 2", "step 3", "step 4"], _done);
        Assert.Null(SceneObject.Find("quarry"));

        op.AllowSceneActivation = true;
        _stage.Step();
        Assert.True(op.IsDone);
        Assert.Equal(["step 1", "step 2", "step 3", "step 4", "build"], _done);
    }

    [Fact]
    public void A_load_at_once_prepares_first_and_a_failing_step_is_logged_and_the_scene_still_built()
    {
        Scenes.LoadAdditive("Quarry");
        // No frame is stepped before this check: the direct load has done everything by the time
        // it returns.
        Assert.Equal(["step 1", "step 2", "step 3", "step 4", "build"], _done);

        _done.Clear();
        AsyncOperation op = Scenes.LoadAsync("Landslide", additive: true)!;
        _stage.Step(4);
        Assert.True(op.IsDone);
        // The throw at step 2 ends the preparation, so step 3 is never tried, yet the build
        // follows.
        Assert.Equal(["step 1", "build"], _done);
        Assert.Contains(_stage.Errors, e => e.Message.Contains("'Landslide' failed while preparing", StringComparison.Ordinal));
    }

    /// <summary>
    /// With failAt left at 0 nothing throws, since steps count from 1.
    /// </summary>
    sealed class Quarry(List<string> done, int steps, int failAt = 0) : SceneDefinition
    {
        public string Named { get; init; } = "Quarry";

        public override string Name => Named;

        protected internal override IEnumerable<float> Prepare()
        {
            for (int i = 1; i <= steps; i++)
            {
                if (i == failAt)
                    throw new InvalidOperationException("the rock gave way");
                var watch = Stopwatch.StartNew();
                // Busy waiting for one and a half budgets makes a single step use up its frame; a
                // shorter step could let two share one and change the expected progress.
                while (watch.Elapsed.TotalSeconds < Scenes.PreparationBudget * 1.5)
                {
                }
                // Written before the yield, so a step is on record by the time its fraction is
                // reported.
                done.Add("step " + i);
                yield return (float)i / steps;
            }
        }

        protected internal override void Build(Scene scene)
        {
            done.Add("build");
            new SceneObject("quarry");
        }
    }
}
