/*
 * Checks player-to-player messages over HTTP: who may send, list, read, mark and update them, and
 * which caps apply. Message builds a send body, while Inbox and One build the paths for a
 * recipient's list and for a single message; New, TokenFor and Send come from CloudPlayers. The
 * first test follows one gift from sending through refusals to versioned updates, so its steps
 * depend on each other. The second lowers the caps by options and counts what gets through.
 */
using System.Text.Json.Nodes;
using static DunmereServer.Tests.CloudPlayers;

namespace DunmereServer.Tests;

public class MessageServiceTests
{
    /// <summary>
    /// Both sender fields are taken from the same player, so a test that wants a false sender
    /// overwrites one of them afterwards.
    /// </summary>
    static JsonObject Message(CloudPlayer from, CloudPlayer to, string type = "Gift", JsonNode? data = null) => new()
    {
        ["data"] = data ?? new JsonObject { ["id"] = "g1", ["amount"] = 5 },
        ["fromAccountUuid"] = from.Account,
        ["fromInstallUuid"] = from.Install,
        ["toAccountUuid"] = to.Account,
        ["messageType"] = type,
    };

    /// <summary>
    /// Without a tag the path lists the whole inbox; with one it lists only messages of that type.
    /// </summary>
    static string Inbox(CloudPlayer p, string token, string? tag = null) =>
        $"/messages/messages/inbox/{p.Install}/player/{p.Account}" + (tag == null ? "" : "/tag/" + tag) + "?access_token=" + token;

    /// <summary>
    /// The same path serves GET to read the message and POST to update it.
    /// </summary>
    static string One(CloudPlayer p, string id, string token) => $"/messages/messages/player/{p.Account}/install/{p.Install}/message/{id}?access_token={token}";

    [Fact]
    public async Task Messages_go_to_the_recipient_only_under_the_tokens_own_sender_and_update_by_version()
    {
        await using ServerFixture server = await ServerFixture.Start(Fast);
        CloudPlayer ada = await New(server, "Harbour Ada");
        CloudPlayer bo = await New(server, "Bay Bo");
        string adaToken = await TokenFor(server, ada, "messages");
        string boToken = await TokenFor(server, bo, "messages");

        (int status, _) = await Send(server, HttpMethod.Post, "/messages/messages/send?access_token=" + adaToken, Message(ada, bo));
        Assert.Equal(200, status);
        // Ada's message to herself gives her inbox an entry of its own and adds a second type for
        // the tag checks.
        await Send(server, HttpMethod.Post, "/messages/messages/send?access_token=" + adaToken, Message(ada, ada, "Store", new JsonObject { ["k"] = 1 }));

        // Posing as another sender, by account or by install, is refused; so is a token of another service.
        CloudPlayer mallory = await New(server, "Mallory Quay");
        string malloryToken = await TokenFor(server, mallory, "messages");
        // Mallory's token is valid and one sender field at a time is false, so the account and the
        // install are each shown to be checked.
        JsonObject posing = Message(mallory, bo);
        posing["fromAccountUuid"] = ada.Account;
        Assert.Equal(403, (await Send(server, HttpMethod.Post, "/messages/messages/send?access_token=" + malloryToken, posing)).Status);
        posing = Message(mallory, bo);
        posing["fromInstallUuid"] = ada.Install;
        Assert.Equal(403, (await Send(server, HttpMethod.Post, "/messages/messages/send?access_token=" + malloryToken, posing)).Status);
        string friendsToken = await TokenFor(server, ada, "friends");
        Assert.Equal(403, (await Send(server, HttpMethod.Post, "/messages/messages/send?access_token=" + friendsToken, Message(ada, bo))).Status);
        // A correct sender writing to an account that does not exist gets 404, not 403.
        Assert.Equal(404, (await Send(server, HttpMethod.Post, "/messages/messages/send?access_token=" + adaToken,
            new JsonObject { ["data"] = new JsonObject(), ["fromAccountUuid"] = ada.Account, ["fromInstallUuid"] = ada.Install, ["toAccountUuid"] = "nobody", ["messageType"] = "Gift" })).Status);

        (status, JsonNode? inbox) = await Send(server, HttpMethod.Get, Inbox(bo, boToken, "Gift"));
        Assert.Equal(200, status);
        JsonNode gift = inbox!["playerMessages"]!.AsArray().Single()!;
        // A new message starts at version 1, which the updates below have to name.
        Assert.Equal((ada.Account, ada.Install, 1, 5), ((string)gift["fromAccountUuid"]!, (string)gift["fromInstallUuid"]!, (int)gift["version"]!, (int)gift["data"]!["amount"]!));
        string id = (string)gift["messageUuid"]!;
        // Bo has a Gift but no Store message, so the filter returns an empty list. Ada's
        // unfiltered inbox holds just her own note, so a sent message is not listed for its
        // sender.
        Assert.Empty((await Send(server, HttpMethod.Get, Inbox(bo, boToken, "Store"))).Body!["playerMessages"]!.AsArray());
        Assert.Single((await Send(server, HttpMethod.Get, Inbox(ada, adaToken))).Body!["playerMessages"]!.AsArray());

        // The sender cannot list, read, mark or change the recipient's messages, not even through its own path.
        Assert.Equal(403, (await Send(server, HttpMethod.Get, Inbox(bo, adaToken))).Status);
        // The path names Ada, so her token passes, but the message is not in her inbox. It is
        // answered as not found, here and in the two calls after it.
        Assert.Equal(404, (await Send(server, HttpMethod.Get, One(ada, id, adaToken))).Status);
        Assert.Equal(404, (await Send(server, HttpMethod.Post, One(ada, id, adaToken), new JsonObject { ["version"] = 1, ["data"] = new JsonObject(), ["hash"] = "abcdefgh" })).Status);
        Assert.Equal(404, (await Send(server, HttpMethod.Post, $"/messages/messages/read/{ada.Install}/player/{ada.Account}?access_token={adaToken}", new JsonObject { ["messageUuid"] = id })).Status);

        Assert.Equal(200, (await Send(server, HttpMethod.Post, $"/messages/messages/read/{bo.Install}/player/{bo.Account}?access_token={boToken}", new JsonObject { ["messageUuid"] = id })).Status);
        Assert.True((bool)(await Send(server, HttpMethod.Get, One(bo, id, boToken))).Body!["read"]!);
        // The operator's view counts the same gift as read, which shows that the mark was stored.
        Assert.Contains("  Gift: 1 (0 unread)", server.Operator("social", "Bay Bo"), StringComparison.Ordinal);

        // Updates name the version they read: an older one is the conflict 807 and changes nothing.
        (status, JsonNode? updated) = await Send(server, HttpMethod.Post, One(bo, id, boToken), new JsonObject { ["version"] = 1, ["data"] = new JsonObject { ["x"] = "new" }, ["hash"] = "abcdefgh" });
        // Naming the current version 1 succeeds and raises it to 2, so the next call, which names
        // 1 again, is out of date.
        Assert.Equal((200, 2), (status, (int)updated!["version"]!));
        (status, JsonNode? conflict) = await Send(server, HttpMethod.Post, One(bo, id, boToken), new JsonObject { ["version"] = 1, ["data"] = new JsonObject { ["x"] = "stale" }, ["hash"] = "abcdefgh" });
        Assert.Equal((409, 807), (status, (int)conflict!["error"]!));
        // This body has no hash and names version 9 where 2 is stored; it gets 400, not the
        // conflict.
        Assert.Equal(400, (await Send(server, HttpMethod.Post, One(bo, id, boToken), new JsonObject { ["version"] = 9, ["data"] = new JsonObject() })).Status);
        JsonNode read = (await Send(server, HttpMethod.Get, One(bo, id, boToken))).Body!;
        // Version 2 with "new" proves that neither the stale update nor the malformed one was
        // applied.
        Assert.Equal((2, "new"), ((int)read["version"]!, (string)read["data"]!["x"]!));

        // Tokens travel in the query string, so a log line with the full address would give them
        // away.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(adaToken, StringComparison.Ordinal) || l.Contains(boToken, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Data_size_inboxes_and_sending_are_capped()
    {
        // Small caps keep the test short: four sends per account in a window, three messages per
        // inbox and 100 bytes of data.
        await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions
        {
            Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, HashIterations = 1000,
            MessageSendsPerAccount = 4, MaxMessagesPerAccount = 3, MaxMessageDataBytes = 100,
        });
        CloudPlayer ada = await New(server, "Harbour Ada");
        CloudPlayer bo = await New(server, "Bay Bo");
        CloudPlayer cy = await New(server, "Cove Cy");
        string adaToken = await TokenFor(server, ada, "messages");
        string cyToken = await TokenFor(server, cy, "messages");
        string send = "/messages/messages/send?access_token=";

        // The 100 letters plus {"big":""} make 110 bytes, over the cap of 100. The next two fail
        // on a type of 65 characters and on data that is an array.
        Assert.Equal(400, (await Send(server, HttpMethod.Post, send + adaToken, Message(ada, bo, data: new JsonObject { ["big"] = new string('x', 100) }))).Status);
        Assert.Equal(400, (await Send(server, HttpMethod.Post, send + adaToken, Message(ada, bo, type: new string('t', 65)))).Status);
        Assert.Equal(400, (await Send(server, HttpMethod.Post, send + adaToken, Message(ada, bo, data: new JsonArray()))).Status);
        for (int i = 0; i < 3; i++)
            Assert.Equal(200, (await Send(server, HttpMethod.Post, send + adaToken, Message(ada, bo))).Status);
        // Bo's inbox holds three: a fourth is refused, from anyone.
        Assert.Equal(429, (await Send(server, HttpMethod.Post, send + cyToken, Message(cy, bo))).Status);
        // This is Ada's fourth accepted send. Cy's inbox then holds one of three, so the refusal
        // that follows comes from the send limit.
        Assert.Equal(200, (await Send(server, HttpMethod.Post, send + adaToken, Message(ada, cy))).Status);
        // Ada has sent four in the window (the refused ones did not count).
        Assert.Equal(429, (await Send(server, HttpMethod.Post, send + adaToken, Message(ada, cy))).Status);
        server.Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.Equal(200, (await Send(server, HttpMethod.Post, send + adaToken, Message(ada, cy))).Status);
        // Three messages for Bo and two for Cy; no refused send was stored.
        Assert.Equal(5, server.Database.MessageCount());
    }
}
