using DUN;
using Stage;

namespace DunmereTests.SceneContent;

public class SpeedupsSceneTests
{
    [Fact]
    public void The_queues_speed_ups_level_up_and_road_choice_are_played_with_the_mouse_alone() =>
        ScriptedShowcase.Play(SpeedupsScene.SceneName, (runner, run) =>
        {
            Assert.Null(runner.Failure);
            Assert.True(runner.Finished);
            Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        });
}
