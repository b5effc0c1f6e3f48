using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using DunmereTests.Shell;
using Stage;

namespace DunmereTests.UI;

public sealed class FirstFrameTests
{
    [Fact]
    public void From_the_frame_the_game_scene_is_activated_in_only_the_current_states_view_shows()
    {
        using var texts = new LocalizationScope();
        using var storage = new StorageFolder();
        using var native = new FakeNativeBindings();
        using var run = new HeadlessRun();
        GameScenes.RegisterAll();
        // As the loading screen does: loaded in the background and activated at the end of a frame, so
        // the scene's objects are drawn once before any of them has started.
        AsyncOperation? load = Scenes.LoadAsync(GameScene.SceneName);
        Assert.NotNull(load);
        FiniteStateMachine? fsm = null;
        for (int frame = 0; frame < 300 && (fsm == null || fsm.CurrentState == null); frame++)
        {
            run.Step();
            fsm ??= SceneObject.FindObjectOfType<FiniteStateMachine>();
            if (fsm == null)
                continue;
            foreach (State state in fsm.SceneObject.GetComponentsInChildren<State>(includeInactive: true))
            {
                if (state.View is { } view && state != fsm.CurrentState)
                    Assert.False(view.SceneObject.ActiveInHierarchy, $"frame {frame}: the view of {state.GetType().Name} shows while {fsm.CurrentState?.GetType().Name ?? "no state"} is current");
            }
        }
        Assert.IsType<HUDState>(fsm!.CurrentState);
        Assert.True(fsm.CurrentState.View!.SceneObject.ActiveInHierarchy);
    }
}
