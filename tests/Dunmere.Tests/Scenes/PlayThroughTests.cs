using CollectionScopes;
using DUN;
using DunmereTests.Online;

namespace DunmereTests.SceneContent;

/// <summary>
/// The real game played from a fresh install as a new player plays it (the play-through scenes, in headless
/// game processes of their own, against one game server started here): a first session, then the game started
/// again in a new process an hour later on the same data folder, which must find everything as the first
/// session left it, and what the server held for it.
/// </summary>
[LongRun(65)]
[Collection(DunmereTests.ChildProcesses.PlayThrough)]
public sealed class PlayThroughTests
{
    [Fact]
    public async Task A_new_players_first_session_plays_through_and_the_next_start_keeps_everything()
    {
        using var folder = new Core.TempFolder();
        using var server = new InProcessGameServer();
        GameChildRun first = await GameChildRun.PlayAsync(PlayThroughScene.SceneName, folder.Path, server);
        Assert.True(first.Passed, first.Describe());

        GameChildRun again = await GameChildRun.PlayAsync(PlayThroughScene.SceneName + PlayThroughScene.AgainSuffix, folder.Path, server, first.Clock.AddHours(1));
        Assert.True(again.Passed, again.Describe());
    }
}
