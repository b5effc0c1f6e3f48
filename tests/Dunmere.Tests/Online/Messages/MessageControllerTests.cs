/*
 * Drives MessageController over HTTP, mostly against a ScriptedServer that answers with canned
 * statuses and bodies, and at the end against a SocialRig in which two accounts exchange messages.
 * A scripted test builds the server, a WebServiceRig on its address and a controller from
 * Scripted, starts a request and steps the rig until the request is done. Only then are its
 * result, its error, the captured logs and the requests the server recorded worth reading. The
 * covered ground is reply parsing, the mapping of failures to MessageErrors, path escaping, token
 * reuse and version conflicts.
 */
using DunmereTests.Online.Leaderboards;
using DunmereTests.Social;
using VARNE.Cloud;

namespace DunmereTests.Online.Messages;

public class MessageControllerTests
{
    /// <summary>
    /// A message with all six fields present. Attribute arguments must be constants, so the theory
    /// rows below carry the word COMPLETE and the test puts this text in its place.
    /// </summary>
    const string Complete = """{"messageUuid": "m1", "messageType": "Gift", "data": {"id": "g"}, "fromAccountUuid": "a", "fromInstallUuid": "i", "version": 3}""";

    /// <summary>
    /// The service address already ends in "/messages" and the controller appends its own
    /// "/messages/...", so the paths recorded by the server begin with "/messages/messages".
    /// </summary>
    static MessageController Scripted(ScriptedServer server, FakePlayernames? names = null) =>
        new(names ?? new FakePlayernames(), "koralune-local", 93965, server.Address + "/messages");

    /// <summary>
    /// A count of -1 marks a reply whose outer shape is refused; otherwise it is the number of
    /// messages kept. The first row has three entries, one lacking most fields and one a bare
    /// number, so 1 remains. Null data is accepted, while an array as data or a number as
    /// messageType drops the entry. Fractional versions round half to even: 2.5 gives 2 and 3.5
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData("""{"playerMessages": [{"messageType": "Gift"}, 7, COMPLETE]}""", 1, null, null)]
    [InlineData("""{"playerMessages": []}""", 0, null, null)]
    [InlineData("""[COMPLETE]""", -1, "Api call {0}/messages/inbox/{1}/player/{2}/tag/{3}?access_token={4} return unexpected json!", null)]
    [InlineData("""{"messages": []}""", -1, "Api call {0}/messages/inbox/{1}/player/{2}/tag/{3}?access_token={4} return unexpected json!", null)]
    [InlineData("""{"playerMessages": [{"messageUuid": "m", "messageType": "Gift", "data": null, "fromAccountUuid": "a", "fromInstallUuid": "i", "version": 2.5}]}""", 1, null, 2)]
    [InlineData("""{"playerMessages": [{"messageUuid": "m", "messageType": "Gift", "data": {}, "fromAccountUuid": "a", "fromInstallUuid": "i", "version": 3.5}]}""", 1, null, 4)]
    [InlineData("""{"playerMessages": [{"messageUuid": "m", "messageType": "Gift", "data": [], "fromAccountUuid": "a", "fromInstallUuid": "i", "version": 1}]}""", 0, null, null)]
    [InlineData("""{"playerMessages": [{"messageUuid": "m", "messageType": 5, "data": {}, "fromAccountUuid": "a", "fromInstallUuid": "i", "version": 1}]}""", 0, null, null)]
    public void The_inbox_keeps_complete_messages_in_order_and_refuses_a_reply_of_another_shape(string reply, int count, string? error, int? version)
    {
        using var server = new ScriptedServer().Then(200, reply.Replace("COMPLETE", Complete, StringComparison.Ordinal));
        using var rig = new WebServiceRig(server.Address);
        var inbox = Scripted(server).Inbox("Gift");
        Assert.True(rig.StepUntil(() => inbox.IsDone));
        // A refused reply ends in an error, not in an empty list. The logged text keeps its {0} to
        // {4} placeholders unfilled, so neither the address nor the access token appears in it.
        if (count < 0)
        {
            Assert.Equal(MessageErrors.GeneralError, inbox.Error);
            Assert.Contains(error, rig.Errors);
            return;
        }
        Assert.Null(inbox.Error);
        Assert.Equal(count, inbox.Result.Count);
        if (version is int v)
            Assert.Equal(v, inbox.Result[0].Version);
        // Dropping an incomplete entry is silent: the rows that reach this point log no error even
        // when messages were left out.
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The same 409 reply with error 807 is a ConcurrencyError for an update but a GeneralError
    /// with a warning for a send, because only an update carries a version that can be stale. A
    /// JSON refusal is logged as a warning with the service's message, whereas an unreadable body
    /// or one of the wrong shape is logged as an error.
    /// </summary>
    public static TheoryData<string, int, string, MessageErrors, string?, string?> Failures => new()
    {
        // operation, status, body, error, logged error, logged warning
        { "update", 409, """{"code": 409, "message": "stale", "error": 807}""", MessageErrors.ConcurrencyError, null, null },
        { "update", 403, """{"code": 403, "message": "not yours", "error": 403}""", MessageErrors.GeneralError, null, "Api call failed in MessageController: not yours" },
        { "send", 409, """{"code": 409, "message": "stale", "error": 807}""", MessageErrors.GeneralError, null, "Api call failed in MessageController: stale" },
        { "get", 500, "broken", MessageErrors.GeneralError, "Server error in MessageController: broken", null },
        { "read", 200, "not json", MessageErrors.GeneralError, "Server error in MessageController: server returned invalid json", null },
        { "get", 200, """{"messageType": "Gift"}""", MessageErrors.GeneralError, "Api call {0}/messages/player/{1}/install/{2}/message/{3}?access_token={4} return unexpected json!", null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Refusals_and_server_trouble_map_to_their_errors_and_logs_without_the_token(string operation, int status, string body, MessageErrors expected, string? error, string? warning)
    {
        using var server = new ScriptedServer().Then(status, body);
        using var rig = new WebServiceRig(server.Address);
        // A distinctive token text, so that the search through the log entries at the end cannot
        // match anything else.
        var names = new FakePlayernames { TokenText = "secret-message-token" };
        MessageController controller = Scripted(server, names);
        var message = new ReceivedMessage { MessageUuid = "m1", Version = 2 };
        // The last arm stands for "read", but it also takes any misspelt operation, so a new row
        // needs an arm of its own here.
        CloudRequestBase request = operation switch
        {
            "update" => controller.UpdateMessage(message, new() { ["k"] = 1.0 }),
            "send" => controller.SendMessage(new Message("b", "Gift", [])),
            "get" => controller.GetMessage(message),
            _ => controller.MarkAsRead(message),
        };
        Assert.True(rig.StepUntil(() => request.IsDone));
        // GetMessage yields a message beside its error and the other operations only an error,
        // hence two request types. An unknown type gives null, which fails the comparison below
        // since each row expects an error.
        MessageErrors? ended = request switch
        {
            CloudRequest<MessageErrors?> plain => plain.Error,
            CloudRequest<IReceivedMessage, MessageErrors?> fetched => fetched.Error,
            _ => null,
        };
        Assert.Equal(expected, ended);
        // The whole list is compared, so a null in the row means that nothing of that level may be
        // logged, and a text means exactly that one entry.
        Assert.Equal(error == null ? [] : [error], rig.Errors);
        Assert.Equal(warning == null ? [] : [warning], rig.Warnings);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Message.Contains("secret-message-token", StringComparison.Ordinal));
    }

    /// <summary>
    /// A lost refresh token and a missing network keep their meaning in MessageErrors; a token
    /// error without a counterpart, here IncorrectPassword, becomes GeneralError.
    /// </summary>
    [Theory]
    [InlineData(PlayernameErrors.LostValidRefreshToken, MessageErrors.PlayernamesNotLoggedIn)]
    [InlineData(PlayernameErrors.NoInternet, MessageErrors.NoInternet)]
    [InlineData(PlayernameErrors.IncorrectPassword, MessageErrors.GeneralError)]
    public void Without_a_token_nothing_is_sent_and_the_accounts_error_is_mapped(PlayernameErrors tokenError, MessageErrors expected)
    {
        using var server = new ScriptedServer();
        using var rig = new WebServiceRig(server.Address);
        MessageController controller = Scripted(server, new FakePlayernames { TokenError = tokenError });
        var inbox = controller.Inbox();
        var send = controller.SendMessage(new Message("b", "Gift", []));
        Assert.True(rig.StepUntil(() => inbox.IsDone && send.IsDone));
        Assert.Equal((expected, expected), (inbox.Error, send.Error));
        // No reply was scripted either: both requests have to end on the token error before
        // anything reaches the server.
        Assert.Equal(0, server.Count);
    }

    [Fact]
    public void Paths_carry_escaped_values_and_every_update_a_fresh_hash_of_eight_letters_or_digits()
    {
        // Three replies serve four requests: one for each inbox call, and the last "{}" for both
        // updates.
        using var server = new ScriptedServer().Then(200, """{"playerMessages": []}""").Then(200, """{"playerMessages": []}""").Then(200, "{}");
        using var rig = new WebServiceRig(server.Address);
        var names = new FakePlayernames { InstallUuid = "dev/1?x", PlayerUuid = "acc#2" };
        MessageController controller = Scripted(server, names);
        // An empty tag counts as no tag, so the path must end after the player instead of in an
        // empty "/tag/" segment.
        var untagged = controller.Inbox("");
        Assert.True(rig.StepUntil(() => untagged.IsDone));
        var tagged = controller.Inbox("Gift/x");
        Assert.True(rig.StepUntil(() => tagged.IsDone));
        for (int i = 0; i < 2; i++)
        {
            var update = controller.UpdateMessage(new ReceivedMessage { MessageUuid = "m/1", Version = 4 }, new() { ["k"] = "v" });
            Assert.True(rig.StepUntil(() => update.IsDone));
            Assert.Null(update.Error);
        }
        // Unescaped, the "/" would split a segment, the "?" would start a query and the "#" would
        // cut the path off. They must arrive as %2F, %3F and %23.
        Assert.Equal("/messages/messages/inbox/dev%2F1%3Fx/player/acc%232", server.Requests[0].Path);
        Assert.Equal("/messages/messages/inbox/dev%2F1%3Fx/player/acc%232/tag/Gift%2Fx", server.Requests[1].Path);
        Assert.Equal("/messages/messages/player/acc%232/install/dev%2F1%3Fx/message/m%2F1", server.Requests[2].Path);
        // The first two requests are the inbox calls, which leaves the two updates. Their message,
        // version and data are equal, so only a newly made hash can tell them apart.
        string[] hashes = server.Requests.Skip(2).Select(r => (string)((Dictionary<string, object?>)Json.JsonText.Decode(r.Body)!)["hash"]!).ToArray();
        Assert.All(hashes, h => Assert.Matches("^[A-Za-z0-9]{8}$", h));
        Assert.NotEqual(hashes[0], hashes[1]);
        Assert.Contains("\"version\":4", server.Requests[2].Body.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // Four requests went out on one token: the controller asks for it once and uses it again.
        Assert.Equal(1, names.TokenRequests);
    }

    [Fact]
    public void Against_the_server_a_message_reaches_its_recipient_and_a_stale_update_is_a_quiet_conflict()
    {
        using var rig = new SocialRig();
        CloudAccount ada = rig.Account("Harbour Ada");
        CloudAccount bo = rig.Account("Bay Bo");
        MessageController adaMessages = rig.Messages(ada);
        MessageController boMessages = rig.Messages(bo);

        Assert.Null(rig.Run(adaMessages.SendMessage(new Message(bo.PlayerUuid, "Gift", new() { ["id"] = "g1", ["amount"] = 5L }))));
        Assert.Null(rig.Run(adaMessages.SendMessage(new Message(bo.PlayerUuid, "Note", []))));
        // Bo has two messages by now, a Gift and a Note, and the tag picks out the one whose type
        // matches.
        List<IReceivedMessage> gifts = rig.Run(boMessages.Inbox("Gift")).Result;
        IReceivedMessage gift = Assert.Single(gifts);
        // The amount went out as the long 5 and comes back as a double, because numbers decode to
        // double. The cast unboxes, so it would throw on a boxed long.
        Assert.Equal((ada.PlayerUuid, ada.InstallUuid, 1, 5.0), (gift.FromAccountUuid, gift.FromInstallUuid, gift.Version, (double)gift.Data!["amount"]!));
        Assert.Equal(2, rig.Run(boMessages.Inbox()).Result.Count);
        Assert.Empty(rig.Run(adaMessages.Inbox()).Result);

        // Marking as read must leave the version at 1, or the update that follows would already be
        // refused.
        Assert.Null(rig.Run(boMessages.MarkAsRead(gift)));
        Assert.Null(rig.Run(boMessages.UpdateMessage(gift, new() { ["id"] = "g1", ["opened"] = true })));
        // The gift object still says version 1 while the service moved to 2 with the first update,
        // so this second update from the same object is the stale one.
        Assert.Equal(MessageErrors.ConcurrencyError, rig.Run(boMessages.UpdateMessage(gift, new() { ["stale"] = true })));
        IReceivedMessage fetched = rig.Run(boMessages.GetMessage(gift)).Result;
        Assert.Equal((2, true), (fetched.Version, (bool)fetched.Data!["opened"]!));
        // The sender cannot fetch what it sent: the service answers as if there were no such message.
        Assert.Equal(MessageErrors.GeneralError, rig.Run(adaMessages.GetMessage(gift)).Error);
        Assert.DoesNotContain(rig.Logged, l => ada.Tokens.Concat(bo.Tokens).Any(t => l.Contains(t, StringComparison.Ordinal)));
        // Two sends, an inbox and a fetch by Ada shared one token.
        Assert.Equal(1, ada.TokenRequests);
    }
}
