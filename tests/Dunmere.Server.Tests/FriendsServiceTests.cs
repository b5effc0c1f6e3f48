/*
 * Tests the friends service over HTTP with several players on one server. Join creates a player
 * and a friends token, and the Caller it returns sends that player's actions and reads their
 * lists. The steps of a test build on each other: invitations, friendships and blocks left by one
 * step are what the next one acts on, so moving a step changes what later checks should see.
 */
using System.Text.Json.Nodes;
using static DunmereServer.Tests.CloudPlayers;

namespace DunmereServer.Tests;

public class FriendsServiceTests
{
    /// <summary>
    /// The account in the path and the token are held separately, so a test can pair one player's
    /// account with another's token.
    /// </summary>
    sealed record Caller(ServerFixture Server, CloudPlayer Player, string Token)
    {
        public Task<(int Status, JsonNode? Body)> Post(string verb, string name) =>
            Send(Server, HttpMethod.Post, $"/friends/friends/{Player.Account}/{verb}?access_token={Token}", new JsonObject { ["friendName"] = name });

        /// <summary>
        /// The member is the array's name in the reply, such as "friends" or "requests"; a status
        /// other than 200 fails the test here.
        /// </summary>
        public async Task<string[]> List(string path, string member)
        {
            (int status, JsonNode? body) = await Send(Server, HttpMethod.Get, $"/friends/friends/{Player.Account}{path}?access_token={Token}");
            Assert.Equal(200, status);
            return body![member]!.AsArray().Select(f => (string)f!["playerName"]!).ToArray();
        }
    }

    static async Task<Caller> Join(ServerFixture server, string name)
    {
        CloudPlayer player = await New(server, name);
        return new Caller(server, player, await TokenFor(server, player, "friends"));
    }

    [Fact]
    public async Task Invitations_become_friendships_blocks_end_them_and_only_the_tokens_account_is_served()
    {
        await using ServerFixture server = await ServerFixture.Start(Fast);
        Caller ada = await Join(server, "Harbour Ada");
        Caller bo = await Join(server, "Bay Bo");
        Caller cy = await Join(server, "Cove Cy");

        // Written in lower case on purpose: names are matched without regard to case.
        Assert.Equal(200, (await ada.Post("invite", "bay bo")).Status);
        Assert.Equal(200, (await cy.Post("invite", "Bay Bo")).Status);
        Assert.Equal(["Harbour Ada", "Cove Cy"], await bo.List("/requests", "requests"));
        (int status, JsonNode? missing) = await ada.Post("invite", "Nobody Here");
        // The reply carries two numbers: the HTTP status 404, and the service's own error code 410
        // in the body.
        Assert.Equal((404, 410), (status, (int)missing!["error"]!));
        Assert.Equal(400, (await ada.Post("invite", "Harbour Ada")).Status);
        // Cy has invited Bo but not Ada, so there is nothing for Ada to accept.
        Assert.Equal(404, (await ada.Post("accept", "Cove Cy")).Status);

        Assert.Equal(200, (await bo.Post("accept", "Harbour Ada")).Status);
        Assert.Equal(["Bay Bo"], await ada.List("", "friends"));
        Assert.Equal(["Harbour Ada"], await bo.List("", "friends"));
        // Accepting Ada's invitation leaves Cy's open, which the block below relies on.
        Assert.Equal(["Cove Cy"], await bo.List("/requests", "requests"));

        // The published game data rides with the friend.
        Assert.Equal(200, (await Send(server, HttpMethod.Post, $"/friends/friends/{ada.Player.Account}?access_token={ada.Token}",
            new JsonObject { ["data"] = new JsonObject { ["game-1"] = new JsonObject { ["gameName"] = "Dunmere", ["gameData"] = new JsonObject { ["level"] = 7 } } }, ["playername"] = "Harbour Ada" })).Status);
        JsonNode friend = (await Send(server, HttpMethod.Get, $"/friends/friends/{bo.Player.Account}?access_token={bo.Token}")).Body!["friends"]![0]!;
        Assert.Equal((ada.Player.Account, 7), ((string)friend["accountUuid"]!, (int)friend["data"]!["game-1"]!["gameData"]!["level"]!));

        // A block ends the friendship and hides the blocked player's requests until unblocked.
        Assert.Equal(200, (await bo.Post("block", "Cove Cy")).Status);
        Assert.Equal(200, (await bo.Post("block", "Harbour Ada")).Status);
        Assert.Empty(await ada.List("", "friends"));
        // A blocked player's invitation is still answered with 200, so the reply does not give the
        // block away; Bo neither sees it nor can accept it.
        Assert.Equal(200, (await cy.Post("invite", "Bay Bo")).Status);
        Assert.Empty(await bo.List("/requests", "requests"));
        Assert.Equal(404, (await bo.Post("accept", "Cove Cy")).Status);
        Assert.Equal(200, (await bo.Post("unblock", "Cove Cy")).Status);
        // Unblocking a player who is no longer blocked succeeds too.
        Assert.Equal(200, (await bo.Post("unblock", "Cove Cy")).Status);
        // Cy invited Bo twice, yet one request comes back into view.
        Assert.Equal(["Cove Cy"], await bo.List("/requests", "requests"));
        // The operator's report reads the same state as the service, and also finds the player by
        // a lower-case name.
        Assert.Contains("requests waiting: Cove Cy", server.Operator("social", "bay bo"), StringComparison.Ordinal);

        // Withdrawing: one invitation, then all.
        Assert.Equal(200, (await cy.Post("clear", "Bay Bo")).Status);
        Assert.Empty(await bo.List("/requests", "requests"));
        await cy.Post("invite", "Bay Bo");
        await cy.Post("invite", "Harbour Ada");
        // This GET changes state: it withdraws the invitations Cy has sent, to Bo and to Ada
        // alike.
        Assert.Equal(200, (await Send(server, HttpMethod.Get, $"/friends/friends/{cy.Player.Account}/requests/delete?access_token={cy.Token}")).Status);
        Assert.Empty(await bo.List("/requests", "requests"));
        Assert.Empty(await ada.List("/requests", "requests"));

        // Another account's lists and actions are refused, as are tokens of another service.
        Assert.Equal(403, (await Send(server, HttpMethod.Get, $"/friends/friends/{bo.Player.Account}?access_token={ada.Token}")).Status);
        // Bo's account in the path with Ada's token: the token decides who is calling.
        Assert.Equal(403, (await new Caller(server, bo.Player, ada.Token).Post("invite", "Cove Cy")).Status);
        string messagesToken = await TokenFor(server, ada.Player, "messages");
        Assert.Equal(403, (await Send(server, HttpMethod.Get, $"/friends/friends/{ada.Player.Account}?access_token={messagesToken}")).Status);
        // The token is valid here, so the 400 is for the body, an array where an object is
        // expected.
        Assert.Equal(400, (await Send(server, HttpMethod.Post, $"/friends/friends/{ada.Player.Account}/invite?access_token={ada.Token}", new JsonArray())).Status);
    }

    [Fact]
    public async Task Invitations_are_rate_limited_and_capped_and_go_with_a_deleted_account()
    {
        // The two limits differ so that they can be told apart: at most two invitations open at
        // once, and three per account over a period of time.
        await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions
        {
            Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, HashIterations = 1000, FriendInvitesPerAccount = 3, MaxOpenInvites = 2,
        });
        Caller ada = await Join(server, "Harbour Ada");
        Caller bo = await Join(server, "Bay Bo");
        Caller cy = await Join(server, "Cove Cy");
        // Di only has to exist as someone to invite, so the caller is not kept.
        await Join(server, "Dock Di");
        Assert.Equal(200, (await ada.Post("invite", "Bay Bo")).Status);
        Assert.Equal(200, (await ada.Post("invite", "Cove Cy")).Status);
        // Two invitations are open, which is the cap, so a third is refused.
        Assert.Equal(429, (await ada.Post("invite", "Dock Di")).Status);
        await ada.Post("clear", "Cove Cy");
        // Clearing Cy's leaves one open, so the cap no longer explains a 429; this one comes from
        // the limit over time.
        Assert.Equal(429, (await ada.Post("invite", "Dock Di")).Status);
        // Moves the server's test clock instead of waiting; eleven minutes is enough for the limit
        // to let Ada invite again.
        server.Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.Equal(200, (await ada.Post("invite", "Dock Di")).Status);

        server.Operator("delete-account", "Harbour Ada");
        // Ada's invitation to Bo was still open, so the empty list shows that it went with her
        // account.
        Assert.Empty(await bo.List("/requests", "requests"));
        Assert.Empty(await cy.List("/requests", "requests"));
    }
}
