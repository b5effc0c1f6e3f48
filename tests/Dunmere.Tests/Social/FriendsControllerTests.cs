/*
 * Tests FriendsController in two settings. Scripted feeds it canned replies from a ScriptedServer,
 * which suits malformed bodies, status codes and request counts; SocialRig runs it against the
 * in-process server with several accounts. In both, a call returns a request that finishes only
 * while the rig steps it, after which the test reads the controller's lists, events and the log.
 * The lists are kept in a dictionary under the player's uuid, which tests fill beforehand or
 * inspect afterwards.
 */
using DunmereTests.Online;
using DunmereTests.Online.Leaderboards;
using DunmereTests.Persistence;
using VARNE.Cloud;

namespace DunmereTests.Social;

public class FriendsControllerTests
{
    /// <summary>
    /// A null name leaves playerName out altogether. The data holds one proper game, "g", and
    /// "bad", whose value is a number and not an object, so parsing has to pass over it.
    /// </summary>
    static string FriendJson(string uuid, string? name = null) =>
        "{\"accountUuid\": \"" + uuid + "\", " + (name == null ? "" : "\"playerName\": \"" + name + "\", ")
        + "\"data\": {\"g\": {\"gameName\": \"Dunmere\", \"gameData\": {\"level\": 3}}, \"bad\": 5}}";

    static Friend Stored(string uuid) => new(uuid, "Name " + uuid, []);

    /// <summary>
    /// The stored friends are put under the player's uuid before the controller is built, so it
    /// starts with them already in its list. The "/friends" added to the address is why request
    /// paths begin with "/friends/friends".
    /// </summary>
    static (FriendsController Controller, FakePlayernames Names, Dictionary<string, object?> Root) Scripted(ScriptedServer server, params string[] storedFriends)
    {
        var names = new FakePlayernames();
        var root = new Dictionary<string, object?>
        {
            [names.PlayerUuid] = new Dictionary<string, object?> { ["friends"] = storedFriends.Select(u => (object?)Stored(u)).ToList() },
        };
        return (new FriendsController(names, root, server.Address + "/friends"), names, root);
    }

    /// <summary>
    /// Each refresh starts from A and B. Three friends are more than two, so C is announced; A and
    /// C are still two, so C joins silently. The third reply has an empty uuid, a missing one and a
    /// bare number, which are dropped, leaving three friends. A reply without a friends list keeps
    /// A and B, and the requests are still fetched.
    /// </summary>
    public static TheoryData<string, string, string[], string[], string[]> Refreshes => new()
    {
        // first reply, second reply, friends after, announced friends, requests after
        { $$"""{"friends": [{{FriendJson("A")}}, {{FriendJson("B")}}, {{FriendJson("C", "Cy")}}]}""", """{"requests": []}""", ["A", "B", "C"], ["C"], [] },
        { $$"""{"friends": [{{FriendJson("A")}}, {{FriendJson("C")}}]}""", """{"requests": []}""", ["A", "C"], [], [] },
        { $$"""{"friends": [{{FriendJson("")}}, {"playerName": "x"}, 7, {{FriendJson("A")}}, {{FriendJson("B")}}, {{FriendJson("D")}}]}""", $$"""{"requests": [{{FriendJson("R", "Ray")}}]}""", ["A", "B", "D"], ["D"], ["R"] },
        { """{"nothing": true}""", $$"""{"requests": [{{FriendJson("R")}}]}""", ["A", "B"], [], ["R"] },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void A_refresh_replaces_both_lists_and_announces_only_newcomers_of_a_longer_list(string first, string second, string[] friends, string[] announced, string[] requests)
    {
        // Replies are served in the order queued: the friends list first, then the requests.
        using var server = new ScriptedServer().Then(200, first).Then(200, second);
        using var rig = new WebServiceRig(server.Address);
        (FriendsController controller, _, _) = Scripted(server, "A", "B");
        var heard = new List<string>();
        var invites = new List<string>();
        // The handlers are attached before the refresh starts, since the events are raised while
        // it runs.
        controller.NewFriendEvent += list => heard.AddRange(list.Select(f => f.AccountUuid));
        controller.NewInviteEvent += list => invites.AddRange(list.Select(f => f.AccountUuid));
        var refresh = controller.RefreshLists();
        Assert.True(rig.StepUntil(() => refresh.IsDone));
        Assert.Null(refresh.Error);
        Assert.Equal(friends, controller.Friends.Select(f => f.AccountUuid));
        Assert.Equal(announced, heard);
        Assert.Equal(requests, controller.Invites.Select(f => f.AccountUuid));
        // No invitations were stored beforehand, so each request received counts as new.
        Assert.Equal(requests, invites);
        Assert.Equal(["/friends/friends/account-1", "/friends/friends/account-1/requests"], server.Requests.Select(r => r.Path));
        // Only the third case has D. It came without a name, which reads as an empty string, and
        // its one usable game is "g", with the level decoded from JSON as a double.
        if (friends.Contains("D"))
        {
            IFriend d = controller.Friends.Last();
            Assert.Equal(("", "g", "Dunmere", 3.0), (d.FriendName, d.GameUuids.Single(), d.GameData("g").Name, (double)d.GameData("g").Data!["level"]!));
            Assert.Equal("Ray", controller.Invites.Single().FriendName);
        }
    }

    /// <summary>
    /// The errors column counts logged errors. A 500 or an unreadable body logs one, while the 403
    /// with a structured error body logs none; each case still logs the one warning.
    /// </summary>
    [Theory]
    [InlineData(500, "broken", FriendErrors.GeneralError, 1, "Server error in FriendsController: broken")]
    [InlineData(200, "not json", FriendErrors.GeneralError, 1, "Server error in FriendsController: server returned invalid json")]
    [InlineData(403, """{"code": 403, "message": "no", "error": 403}""", FriendErrors.GeneralError, 0, null)]
    public void A_failed_first_request_ends_the_refresh_and_changes_nothing(int status, string body, FriendErrors expected, int errors, string? error)
    {
        // The second reply is queued but must stay unused: a count of 1 shows that the refresh
        // ended at the first failure.
        using var server = new ScriptedServer().Then(status, body).Then(200, """{"requests": []}""");
        using var rig = new WebServiceRig(server.Address);
        (FriendsController controller, FakePlayernames names, _) = Scripted(server, "A");
        // A text that is easy to recognise, so the log can be searched for it at the end.
        names.TokenText = "secret-friends-token";
        var refresh = controller.RefreshLists();
        Assert.True(rig.StepUntil(() => refresh.IsDone));
        Assert.Equal(expected, refresh.Error);
        Assert.Equal(1, server.Count);
        Assert.Equal(["A"], controller.Friends.Select(f => f.AccountUuid));
        Assert.Equal(errors, rig.Errors.Count());
        if (error != null)
            Assert.Equal(error, rig.Errors.Single());
        Assert.StartsWith("Api call failed in FriendsController: ", rig.Warnings.Single(), StringComparison.Ordinal);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Message.Contains("secret-friends-token", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(PlayernameErrors.LostValidRefreshToken, FriendErrors.LostRefreshToken)]
    [InlineData(PlayernameErrors.NoInternet, FriendErrors.NoInternet)]
    [InlineData(PlayernameErrors.GeneralError, FriendErrors.GeneralError)]
    public void Without_a_token_no_friends_request_is_made(PlayernameErrors tokenError, FriendErrors expected)
    {
        // No reply is queued, because the token is asked for first and its failure must end the
        // call before anything is sent.
        using var server = new ScriptedServer();
        using var rig = new WebServiceRig(server.Address);
        (FriendsController controller, FakePlayernames names, _) = Scripted(server);
        names.TokenError = tokenError;
        var invite = controller.Invite("Bo");
        Assert.True(rig.StepUntil(() => invite.IsDone));
        Assert.Equal(expected, invite.Error);
        Assert.Equal(0, server.Count);
        // A name is recorded as invited only after the server has accepted the invitation.
        Assert.Empty(controller.Invited);
    }

    [Fact]
    public void Accepting_removes_the_first_request_of_that_account_whatever_its_name_and_info_needs_a_player_name()
    {
        using var server = new ScriptedServer().Then(200, """{"ok": true}""");
        using var rig = new WebServiceRig(server.Address);
        (FriendsController controller, FakePlayernames names, Dictionary<string, object?> root) = Scripted(server);
        ((Dictionary<string, object?>)root[names.PlayerUuid]!)["invites"] = new List<object?> { new Friend("U", "Old Name", []), new Friend("U", "Again", []), new Friend("V", "Vi", []) };
        // The match is by account uuid, not by name. Of the two requests from U only the first is
        // removed, so "Again" stays, and the friend is stored under the name passed in here.
        var accept = controller.Accept(new Friend("U", "New Name", []));
        Assert.True(rig.StepUntil(() => accept.IsDone));
        Assert.Null(accept.Error);
        Assert.Equal(["Again", "Vi"], controller.Invites.Select(f => f.FriendName));
        Assert.Equal(["New Name"], controller.Friends.Select(f => f.FriendName));
        Assert.Equal("New Name", ((Dictionary<string, object?>)Json.JsonText.Decode(server.Requests[0].Body)!)["friendName"]);

        // Without a player name UpdateInfo returns null in place of a request and logs a warning,
        // so callers have to check for null before running the result.
        names.PlayerName = "";
        Assert.Null(controller.UpdateInfo(new() { ["level"] = 3.0 }));
        Assert.Equal(["Unable to update friend data! PlayernameController is not loged in yet."], rig.Warnings);
        // The player name is still empty here, so the exception shows that the values are checked
        // before the login state.
        Assert.Throws<ArgumentException>(() => controller.UpdateInfo(new() { ["bad"] = new object() }));
    }

    [Fact]
    public void A_friend_with_two_games_keeps_both_through_the_storage_format()
    {
        // One game has data and the other has none: the null has to come back as null, not as an
        // empty dictionary, and 12 has to stay a long.
        var friend = new Friend("U", "Ulla", new()
        {
            ["g1"] = new GameInfo("Dunmere", new() { ["level"] = 12L }),
            ["g2"] = new GameInfo("Other", null),
        });
        var list = (List<object?>)StorageCodec.Decode(StorageCodec.Encode(new List<object?> { friend }))!;
        var read = (Friend)list.Single()!;
        Assert.Equal(("U", "Ulla"), (read.AccountUuid, read.FriendName));
        Assert.Equal(["g1", "g2"], read.GameUuids.Order());
        Assert.Equal(("Dunmere", 12L), (read.GameData("g1").Name, (long)read.GameData("g1").Data!["level"]!));
        Assert.Equal(("Other", null), (read.GameData("g2").Name, read.GameData("g2").Data));
    }

    [Fact]
    public void Against_the_server_invitations_become_friends_with_their_events_blocks_and_withdrawals()
    {
        using var rig = new SocialRig();
        CloudAccount ada = rig.Account("Harbour Ada");
        CloudAccount bo = rig.Account("Bay Bo");
        CloudAccount cy = rig.Account("Cove Cy");
        FriendsController adaFriends = rig.Friends(ada);
        // Kept in a variable so that the stored lists can be inspected at the end of the test.
        var boRoot = new Dictionary<string, object?>();
        FriendsController boFriends = rig.Friends(bo, boRoot);
        FriendsController cyFriends = rig.Friends(cy);
        var boHeard = new List<string>();
        boFriends.NewInviteEvent += list => boHeard.AddRange(list.Select(f => "invite " + f.FriendName));
        boFriends.NewFriendEvent += list => boHeard.AddRange(list.Select(f => "friend " + f.FriendName));
        var adaHeard = new List<string>();
        adaFriends.NewFriendEvent += list => adaHeard.AddRange(list.Select(f => f.FriendName));

        Assert.Null(rig.Run(adaFriends.Invite("Bay Bo")));
        Assert.Null(rig.Run(cyFriends.Invite("Bay Bo")));
        Assert.Equal(["Bay Bo"], adaFriends.Invited);
        // The server knows no such player. The failed call must leave the invited names as they
        // were.
        Assert.Equal(FriendErrors.GeneralError, rig.Run(adaFriends.Invite("Nobody Here")));
        Assert.Equal(["Bay Bo"], adaFriends.Invited);

        // Bo learns of the invitations only by refreshing; nothing is pushed to him when they are
        // sent.
        Assert.Null(rig.Run(boFriends.RefreshLists()));
        Assert.Equal(["invite Harbour Ada", "invite Cove Cy"], boHeard);
        IFriend adaRequest = boFriends.Invites.First();
        // Accepting moves Ada from the invites to the friends at once, without another refresh.
        Assert.Null(rig.Run(boFriends.Accept(adaRequest)));
        Assert.Equal(["Harbour Ada"], boFriends.Friends.Select(f => f.FriendName));
        Assert.Equal(["Cove Cy"], boFriends.Invites.Select(f => f.FriendName));

        // The null-forgiving mark relies on Ada having a player name, as UpdateInfo otherwise
        // returns null.
        Assert.Null(rig.Run(adaFriends.UpdateInfo(new() { ["game-1"] = new Dictionary<string, object?> { ["gameName"] = "Dunmere", ["gameData"] = new Dictionary<string, object?> { ["level"] = 7.0 } } })!));
        Assert.Null(rig.Run(adaFriends.RefreshLists()));
        // Ada's list grows from none to one in this refresh, so Bo is announced to her.
        Assert.Equal(["Bay Bo"], adaHeard);
        Assert.Null(rig.Run(boFriends.RefreshLists()));
        // Bo's copy of Ada's data changes only through his own refresh, which is why one precedes
        // this check.
        Assert.Equal(7.0, boFriends.Friends.Single().GameData("game-1").Data!["level"]);
        // Ada came in through the acceptance, not the refresh: nothing more was announced.
        Assert.Equal(["invite Harbour Ada", "invite Cove Cy"], boHeard);

        IFriend cyRequest = boFriends.Invites.Single();
        // Blocking records the name. The refresh after it shows that Cy's invitation does not
        // return from the server.
        Assert.Null(rig.Run(boFriends.Block(cyRequest)));
        Assert.Equal(["Cove Cy"], boFriends.BlockedPlayernames);
        Assert.Null(rig.Run(boFriends.RefreshLists()));
        Assert.Empty(boFriends.Invites);
        Assert.Null(rig.Run(boFriends.Unblock("Cove Cy")));
        // Unblocking a name that is no longer blocked still succeeds.
        Assert.Null(rig.Run(boFriends.Unblock("Cove Cy")));
        Assert.Empty(boFriends.BlockedPlayernames);

        // Marking twice stores the name twice and unmarking removes one entry, so one is left.
        boFriends.MarkFriendKnown("Cove Cy");
        boFriends.MarkFriendKnown("Cove Cy");
        boFriends.UnmarkFriendKnown("Cove Cy");
        Assert.Equal(["Cove Cy"], boFriends.KnownFriends);

        Assert.Null(rig.Run(cyFriends.Invite("Harbour Ada")));
        // Only the invitation to Ada is withdrawn. The one to Bo remains in Cy's list even though
        // Bo blocked him, until RemoveAllInvites clears it.
        Assert.Null(rig.Run(cyFriends.RemoveInvite(new Friend(ada.PlayerUuid, "Harbour Ada", []))));
        Assert.Equal(["Bay Bo"], cyFriends.Invited);
        Assert.Null(rig.Run(cyFriends.RemoveAllInvites()));
        Assert.Empty(cyFriends.Invited);
        Assert.Null(rig.Run(adaFriends.RefreshLists()));
        Assert.Empty(adaFriends.Invites);

        // The lists live in the owner's dictionary, per player.
        Assert.Equal(["blocked", "friends", "invites", "readInvites"], ((Dictionary<string, object?>)boRoot[bo.PlayerUuid]!).Keys.Where(k => k != "invited").Order());
        // Searches the log for each token handed out to the three accounts during the test.
        Assert.DoesNotContain(rig.Logged, l => new[] { ada, bo, cy }.SelectMany(a => a.Tokens).Any(t => l.Contains(t, StringComparison.Ordinal)));
    }
}
