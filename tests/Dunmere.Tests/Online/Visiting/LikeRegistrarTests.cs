/*
 * Tests the LikeRegistrar, which keeps on the device whom the player has liked and how many likes
 * each player is known to have. Votes and counts share one store and are told apart by the key's
 * ending: votes lapse after a day and use up a budget of ten, counts do neither. The rig supplies
 * storage and a clock that Advance moves, so no test waits for real time.
 */
using DunmereTests.Online.Leaderboards;
using Stage;
using VARNE.Cloud;
using VARNE.Storage;

namespace DunmereTests.Online.Visiting;

public class LikeRegistrarTests
{
    /// <summary>
    /// The limit is inclusive: at 86400 seconds the vote still counts and 9 are left, one second
    /// later it is gone and all 10 are back. The stored count of 7 outlives both.
    /// </summary>
    [Theory]
    [InlineData(86400, 9, true)]
    [InlineData(86401, 10, false)]
    public void A_like_counts_for_exactly_a_day(double age, int left, bool voted)
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        LikeRegistrar.SaveVoteFor("ada");
        LikeRegistrar.SaveNumberOfLikes("ada", 7);
        rig.Advance(age);
        Assert.Equal((left, voted), (LikeRegistrar.VotesLeft, LikeRegistrar.HaveVotedFor("ada")));
        Assert.Equal(7, LikeRegistrar.GetNumberOfLikes("ada"));
    }

    [Fact]
    public void Ten_likes_leave_none_and_count_entries_never_expire()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        for (int i = 0; i < 10; i++)
            LikeRegistrar.SaveVoteFor("p" + i);
        Assert.Equal(0, LikeRegistrar.VotesLeft);
        // "p10" has never been liked, so the refusal comes from the used-up budget and not from a
        // double vote.
        Assert.False(LikeRegistrar.CanLike("p10"));
        Assert.Equal(0, LikeRegistrar.GetNumberOfLikes("unknown"));
        // An install id that ends in "likes" reads as a count entry: never counted, never expired.
        LikeRegistrar.SaveVoteFor("mikelikes");
        // 90000 seconds is past the day's 86400, so the ten "p" votes lapse. "mikelikes" stays on
        // record, yet takes nothing from the budget.
        rig.Advance(90000);
        Assert.Equal(10, LikeRegistrar.VotesLeft);
        Assert.True(LikeRegistrar.HaveVotedFor("mikelikes"));
    }

    /// <summary>
    /// Follows one like all the way: the vote request goes out, the entry's 4 likes become a stored
    /// 5, and a second like for the same player returns false, logs an error and leaves the votes
    /// at 9.
    /// </summary>
    [Fact]
    public void The_huds_like_votes_once_records_it_and_raises_the_shown_count()
    {
        using var server = new ScriptedServer().Then(200, """{"votesLeft": 9}""");
        using var rig = new WebServiceRig(server.Address);
        var names = new FakePlayernames();
        DUNVelmoServices services = new SceneObject("Velmo").AddComponent<DUNVelmoServices>();
        (services.CountryCode, services.Playernames) = ("DE", names);
        // The base address already ends in "/leaderboards", which is why the path expected below
        // has that word twice.
        services.Leaderboards = new LeaderboardController(names, "boards", "DE", 100, 600, "game-1", 93965, server.Address + "/leaderboards", server.Address + "/accounts",
            new Device.KeyStore.FileKeyStore(Path.Combine(DataFolders.ConfigPath, Device.KeyStore.FileKeyStore.DefaultFileName)));
        var visited = new LeaderboardEntry("ada", "Ada", 30, 0, 0, 0, 4, true);

        Assert.True(LikeRegistrar.LikeVisitedPlayer(visited, services));
        Assert.True(rig.StepUntil(() => server.Count == 1));
        Assert.Equal("/leaderboards/leaderboards/vote/me", server.Requests[0].Path);
        Assert.Equal(5, LikeRegistrar.GetNumberOfLikes("ada"));
        Assert.False(LikeRegistrar.LikeVisitedPlayer(visited, services));
        Assert.Contains(rig.Errors, e => e == "Interface should have stopped double vote for player");
        Assert.Equal(9, LikeRegistrar.VotesLeft);
        Assert.True(Storage.Get(StorageLifecycle.Forever)!.Root.ContainsKey(LikeRegistrar.StorageKey));
    }
}
