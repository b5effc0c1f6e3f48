/*
 * Plays the build flow scene through ScriptedShowcase.Play, then checks in the callback that the
 * runner holds no failure and nothing was logged as an error.
 */
using DUN;
using Stage;

namespace DunmereTests.SceneContent;

public class BuildFlowSceneTests
{
    [Fact]
    public void A_house_is_placed_from_the_advisor_built_tapped_and_demolished_with_the_mouse_alone() =>
        ScriptedShowcase.Play(BuildFlowScene.SceneName, (runner, run) =>
        {
            Assert.Null(runner.Failure);
            Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        });
}
