/*
 * Sends bodies that a service can receive but not decode, and checks that each gets a 400 with a
 * short reason. Three theories cover JSON bodies, forms in an unsupported charset, and JSON held
 * in a form field; a last test breaks the database to bring about a real 500. All of them also
 * search the log for "   at ", which begins the lines of a .NET stack trace. The JSON theory and
 * the fault test first create a player with valid tokens, so that access checks do not answer
 * before the code under test.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using static DunmereServer.Tests.CloudPlayers;

namespace DunmereServer.Tests;

/// <summary>Input that parses but cannot be read is refused with a short reason, and a fault of the server itself is one logged line.</summary>
public class BadInputTests
{
    /// <summary>Every member that one of the JSON services reads, so that each service meets the bad value.</summary>
    static readonly string[] ReadMembers =
    [
        "1,1", "gameId", "username", "password", "install_secret", "vegid", "veuid", "gameUuid", "countryCode", "signature", "installUuid",
        "fromAccountUuid", "fromInstallUuid", "toAccountUuid", "messageType", "friendName", "messageUuid",
    ];

    /// <summary>
    /// Works in bytes because a string could not carry invalid UTF-8 through unchanged. The value
    /// goes raw between the quotes, so the bytes C3 28 FF give {"1,1":"…","gameId":"…"} with those
    /// three bytes in every value.
    /// </summary>
    static byte[] EveryMember(byte[] value) =>
        [(byte)'{', .. ReadMembers.SelectMany((m, i) => (byte[])[.. Encoding.UTF8.GetBytes((i > 0 ? "," : "") + "\"" + m + "\":\""), .. value, (byte)'"']), (byte)'}'];

    /// <summary>
    /// The surrogates are written as JSON escapes, so those bodies are plain ASCII and well formed;
    /// they fail only when the string or name is decoded. The duplicate keys cover members that
    /// different services read.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableJson => new()
    {
        { "a key twice", Encoding.UTF8.GetBytes("{\"gameId\":\"koralune-local\",\"gameId\":\"other\",\"username\":\"a\",\"username\":\"b\",\"1,1\":\"x\",\"1,1\":\"y\"}") },
        { "a lone surrogate", EveryMember(Encoding.UTF8.GetBytes("\\ud800")) },
        { "a lone low surrogate in a name", Encoding.UTF8.GetBytes("{\"\\udc00\":1,\"gameId\":\"koralune-local\"}") },
        { "bytes that are no UTF-8", EveryMember([0xC3, 0x28, 0xFF]) },
    };

    [Theory]
    [MemberData(nameof(UnreadableJson))]
    public async Task Every_json_service_refuses_a_body_it_cannot_read_with_400_and_no_stack_trace(string what, byte[] body)
    {
        await using ServerFixture server = await ServerFixture.Start(Fast);
        CloudPlayer ada = await New(server, "Harbour Ada");
        string installToken = await Token(server, "accounts", ada.Install, ada.Secret, "read-write");
        // Each path carries a token for its own service and scope, so a 400 is about the body and
        // not about access.
        string[] paths =
        [
            "/accounts/installs",
            "/accounts/accounts?access_token=" + installToken,
            $"/accounts/installs/link/{ada.Install}?access_token=" + await TokenFor(server, ada, "accounts"),
            $"/islands/islands/{ada.Install}/MainIsland?access_token=" + await Token(server, "gamestates", ada.Install, ada.Secret, "read-write"),
            "/leaderboards/leaderboards/records?access_token=" + await TokenFor(server, ada, "leaderboards"),
            $"/leaderboards/leaderboards/vote/{ada.Install}?voteUp=true&access_token=" + await TokenFor(server, ada, "leaderboards"),
            "/messages/messages/send?access_token=" + await TokenFor(server, ada, "messages"),
            $"/messages/messages/read/{ada.Install}/player/{ada.Account}?access_token=" + await TokenFor(server, ada, "messages"),
            $"/friends/friends/{ada.Account}/invite?access_token=" + await TokenFor(server, ada, "friends"),
        ];

        foreach (string path in paths)
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using HttpResponseMessage reply = await server.Http.PostAsync(server.Address + path, content);
            string text = await reply.Content.ReadAsStringAsync();
            // The split cuts off the query, which keeps the access token out of the failure
            // message.
            Assert.True((int)reply.StatusCode == 400, $"{what} to {path.Split('?')[0]}: {(int)reply.StatusCode} {text}");
            JsonObject error = Assert.IsType<JsonObject>(JsonNode.Parse(text));
            // The JSON error repeats the HTTP status, and its message must have 1 to 80
            // characters, which leaves no room for a stack trace.
            Assert.Equal(400, (int)error["error"]!);
            Assert.InRange(((string)error["message"]!).Length, 1, 80);
        }
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fields are plain ASCII and named as each page expects, leaving the charset as the thing
    /// to refuse. %7B%7D is an empty JSON object.
    /// </summary>
    public static TheoryData<string, string> UnreadableForms => new()
    {
        { "/web/rova-loc/api.php", "uid=a&action=getallpricepoints" },
        { "/web/rova-loc/userprops.php", "uid=a" },
        { "/web/rova-loc/error.php", "uid=a&message=boom" },
        { "/consent", "command=getrules&data=%7B%7D" },
        { "/promotion", "command=getrules&data=%7B%7D" },
        { "/accounts/login/accounts", "grant_type=password&scope=read-write&username=a&password=b" },
    };

    [Theory]
    [MemberData(nameof(UnreadableForms))]
    public async Task A_form_in_a_charset_the_server_does_not_read_is_refused_with_400(string path, string form)
    {
        await using ServerFixture server = await ServerFixture.Start();
        using var content = new StringContent(form);
        // Replaces the text/plain type that StringContent sets by itself; the bytes sent stay the
        // same.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=utf-7");

        using HttpResponseMessage reply = await server.Http.PostAsync(server.Address + path, content);

        Assert.Equal(400, (int)reply.StatusCode);
        // The pages word this refusal differently, so only the word "charset" is required, in any
        // letter case.
        Assert.Contains("CHARSET", (await reply.Content.ReadAsStringAsync()).ToUpperInvariant(), StringComparison.Ordinal);
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("   at ", StringComparison.Ordinal));
        // Some of these forms name a uid, and the refusal must come before a player is created for
        // it.
        Assert.Equal(0, server.Database.Count("players"));
    }

    /// <summary>
    /// The form itself decodes well, and only the JSON in its data field is bad: a lone high or low
    /// surrogate, or a key given twice.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableFormData => new()
    {
        { "/consent", "getrules", "{\"GameShortcode\":\"KORAL\",\"InstallId\":\"\\ud800\",\"ConsentGiven\":true,\"TimeAnswered\":1780315230}" },
        { "/consent", "getrules", "{\"GameShortcode\":\"KORAL\",\"InstallId\":\"i\",\"InstallId\":\"j\",\"ConsentGiven\":true,\"TimeAnswered\":1780315230}" },
        { "/promotion", "report", "{\"app_id\":\"\\udfff\",\"platform\":\"googleplay\",\"sum\":\"0\"}" },
        { "/promotion", "getrules", "{\"app_id\":\"a\",\"app_id\":\"b\"}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFormData))]
    public async Task Json_inside_a_form_field_that_cannot_be_read_is_refused_with_400(string path, string command, string data)
    {
        await using ServerFixture server = await ServerFixture.Start();
        using var form = new FormUrlEncodedContent([new("command", command), new("data", data)]);

        using HttpResponseMessage reply = await server.Http.PostAsync(server.Address + path, form);

        Assert.Equal(400, (int)reply.StatusCode);
        // Both pages answer with the same bare word, whichever fault the JSON has.
        Assert.Equal("BAD_DATA", await reply.Content.ReadAsStringAsync());
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_fault_of_the_server_is_one_logged_line_and_a_problem_reply_without_its_stack()
    {
        await using ServerFixture server = await ServerFixture.Start(Fast);
        CloudPlayer ada = await New(server, "Harbour Ada");
        // The token is fetched while the database is still whole, so the later failure can come
        // only from reading the island.
        string token = await Token(server, "gamestates", ada.Install, ada.Secret, "read-write");
        // The table is dropped behind the running server's back. The block closes this connection
        // before the request is sent.
        using (var connection = new SqliteConnection("Data Source=" + server.DatabasePath))
        {
            connection.Open();
            using SqliteCommand drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE islands";
            drop.ExecuteNonQuery();
        }

        using HttpResponseMessage reply = await server.Http.GetAsync($"{server.Address}/islands/islands/{ada.Install}/MainIsland?access_token={token}");
        string text = await reply.Content.ReadAsStringAsync();

        Assert.Equal(500, (int)reply.StatusCode);
        Assert.Equal("application/problem+json", reply.Content.Headers.ContentType?.MediaType);
        JsonObject problem = Assert.IsType<JsonObject>(JsonNode.Parse(text));
        Assert.Equal(500, (int)problem["status"]!);
        // The reply must reveal neither the table's name nor the requested path, and both contain
        // this word.
        Assert.DoesNotContain("islands", text, StringComparison.Ordinal);
        // Assert.Single fails on no match and on more than one, and returns the line for the
        // checks below: it must name the path but leave out the token from the query.
        string fault = Assert.Single(server.Log.Lines, line => line.Contains("SqliteException", StringComparison.Ordinal));
        Assert.Contains("/islands/islands/", fault, StringComparison.Ordinal);
        Assert.DoesNotContain(token, fault, StringComparison.Ordinal);
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("   at ", StringComparison.Ordinal));
    }
}
