using DUN;

namespace DunmereTests.SceneContent;

/// <summary>
/// The real game played from a fresh install as a new player plays it (the play-through scenes, in headless
/// game processes of their own): a first session, then the game started again in a new process an hour later
/// on the same data folder, which must find everything as the first session left it.
/// </summary>
public sealed class PlayThroughTests
{
    [Fact]
    public async Task A_new_players_first_session_plays_through_and_the_next_start_keeps_everything()
    {
        using var folder = new Core.TempFolder();
        GameChildRun first = await GameChildRun.PlayAsync(PlayThroughScene.SceneName, folder.Path, withServer: false);
        Assert.True(first.Passed, first.Describe());

        GameChildRun again = await GameChildRun.PlayAsync(PlayThroughScene.SceneName + PlayThroughScene.AgainSuffix, folder.Path, withServer: false, first.Clock.AddHours(1));
        Assert.True(again.Passed, again.Describe());
    }
}
