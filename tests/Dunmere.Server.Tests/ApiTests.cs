/*
 * Plays game clients against the PHP-named pages over HTTP: gift and friend codes, purchases,
 * newsletter sign-ups, crash reports, refusals and logging. Each test starts its own
 * ServerFixture, and some replace its options with small limits that a few requests can reach.
 * Operator commands set up gift codes, Api, Send and Pull act as players, and the database or the
 * log shows what was kept. Time passes only where a test advances the fixture's clock, so expiry
 * and rate windows need no waiting.
 */
namespace DunmereServer.Tests;

public class ApiTests
{
    [Fact]
    public async Task A_gift_code_rewards_each_player_once_until_it_expires_or_is_used_up()
    {
        await using ServerFixture server = await ServerFixture.Start();
        // The code is made in lower case and redeemed below as " Spring " and "SPRING", so neither
        // letter case nor surrounding spaces may matter.
        server.Operator("make-gift-code", "spring", "C500,G10", "--expires-in", "3600");
        server.Operator("make-gift-code", "ONCE", "G1", "--uses", "1");

        Assert.Equal("C500,G10", (await server.Api("a", "redeemcode_extended", ("code", " Spring "))).Text);
        Assert.Equal("GIFTCODE_ALREADY_USED", (await server.Api("a", "redeemcode_extended", ("code", "SPRING"))).Text);
        Assert.Equal("G1", (await server.Api("a", "redeemcode_extended", ("code", "once"))).Text);
        // A code whose uses are spent gives the same word as one whose time has run out. Player b
        // never redeemed it, so the answer comes from the single use that player a took.
        Assert.Equal("GIFTCODE_EXPIRED", (await server.Api("b", "redeemcode_extended", ("code", "once"))).Text);
        Assert.Equal("UNKNOWN_CODE", (await server.Api("b", "redeemcode_extended", ("code", "nope"))).Text);
        // Two hours is past the 3600 seconds given to the code. Player b has not used it, so the
        // next answer can only be about its age.
        server.Clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal("GIFTCODE_EXPIRED", (await server.Api("b", "redeemcode_extended", ("code", "spring"))).Text);
    }

    [Fact]
    public async Task A_friend_code_rewards_both_players_once_and_up_to_the_owners_limit()
    {
        await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions
        {
            Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, FriendCodeLimit = 2,
        });
        // The userKey that a pull returns is also the player's friend code, which the others
        // redeem below.
        string owner = (await server.Pull("owner"))["userKey"];
        string second = (await server.Pull("second"))["userKey"];

        // An owner who enters their own code is told it is unknown, and this uses up none of the
        // limit of two.
        Assert.Equal("UNKNOWN_CODE", (await server.Api("owner", "redeemcode_extended", ("code", owner))).Text);
        Assert.Equal("G5", (await server.Api("friend-1", "redeemcode_extended", ("code", owner))).Text);
        // This code belongs to a different owner, so the rule is one friend code per player, not
        // one use per code.
        Assert.Equal("FRIENDCODE_ALREADY_USED", (await server.Api("friend-1", "redeemcode_extended", ("code", second))).Text);
        Assert.Equal("G5", (await server.Api("friend-2", "redeemcode_extended", ("code", owner.ToLowerInvariant()))).Text);
        // The third friend has redeemed nothing yet, so this refusal comes from the owner's limit,
        // filled by friend-1 and friend-2.
        Assert.Equal("FRIENDCODE_LIMIT_REACHED", (await server.Api("friend-3", "redeemcode_extended", ("code", owner))).Text);

        // The two rewards of G5 reach the owner as one sum, G10. Pulling hands them over, so the
        // next pull no longer has the key.
        Assert.Equal("G10", (await server.Pull("owner"))["friendrewards"]);
        Assert.False((await server.Pull("owner")).ContainsKey("friendrewards"));
    }

    [Fact]
    public async Task Redeem_attempts_are_limited_per_player_and_per_address()
    {
        await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions
        {
            Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, RedeemAttemptsPerPlayer = 3, RedeemAttemptsPerAddress = 5,
        });
        server.Operator("make-gift-code", "REAL", "G1");

        for (int i = 0; i < 3; i++)
            Assert.Equal("UNKNOWN_CODE", (await server.Api("guesser", "redeemcode_extended", ("code", "GUESS" + i))).Text);
        // The code is right this time, but the player's three attempts are spent, so it is refused
        // without being redeemed.
        Assert.Equal((429, "TOO_MANY_ATTEMPTS"), await server.Api("guesser", "redeemcode_extended", ("code", "REAL")));
        Assert.Equal("G1", (await server.Api("other", "redeemcode_extended", ("code", "REAL"))).Text);
        Assert.Equal("UNKNOWN_CODE", (await server.Api("third", "redeemcode_extended", ("code", "X"))).Text);
        // All these requests share one address. Three guesses, the success of "other" and the miss
        // of "third" make five, so this sixth is refused. Successes therefore count, while the
        // guesser's refused fourth attempt does not; otherwise "third" would already have been
        // over the limit.
        Assert.Equal(429, (await server.Api("fourth", "redeemcode_extended", ("code", "REAL"))).Status);

        // Moving on by exactly one window is enough to free the attempts. The guesser then gets
        // the reward, as the refused attempt did not mark the code as used.
        server.Clock.Advance(server.Options.RedeemWindow);
        Assert.Equal("G1", (await server.Api("guesser", "redeemcode_extended", ("code", "REAL"))).Text);
    }

    [Fact]
    public async Task Purchase_intents_price_points_and_the_newsletter_are_answered()
    {
        await using ServerFixture server = await ServerFixture.Start();

        Assert.Equal((200, "OK"), await server.Api("a", "purchase_intent", ("item", "pack_gold_small")));
        (int status, string prices) = await server.Api("a", "getallpricepoints");
        Assert.Equal(200, status);
        // The line breaks on both sides require a whole line, so "version = 20" would not match.
        Assert.Contains("\nversion = 2\n", prices);
        Assert.Contains("gold1.name = pack_gold_small", prices);
        Assert.Contains("crane1.crane_value = 1", (await server.Api("a", "getcranepricepoints")).Text);
        Assert.Equal((200, "SUCCESS"), await server.Api("a", "register", ("email", "ann@example.org")));
        Assert.Equal((400, "INVALID_EMAIL"), await server.Api("a", "register", ("email", "ann at example")));

        Assert.Equal(1, server.Database.Count("purchase_intents"));
        // Two addresses were sent and one is stored: the invalid one leaves no row.
        Assert.Equal(1, server.Database.Count("newsletter"));
    }

    [Fact]
    public async Task Crash_reports_are_stored_and_the_time_page_dates_its_reply()
    {
        await using ServerFixture server = await ServerFixture.Start();

        // The stack trace of 20,000 characters must be accepted, although userprops.php refuses a
        // pad of 2,000 as too large.
        Assert.Equal((200, "OK"), await server.Send("error.php", ("uid", "a"), ("message", "boom"), ("stacktrace", new string('x', 20_000))));
        using var head = new HttpRequestMessage(HttpMethod.Head, server.Address + "/web/time.html");
        using HttpResponseMessage time = await server.Http.SendAsync(head);

        Assert.Equal(1, server.Database.Count("crash_reports"));
        Assert.True(time.IsSuccessStatusCode);
        // The Date header must follow the fixture's clock, not the machine's. It holds whole
        // seconds only, so this equality needs a clock time without a fraction.
        Assert.Equal(server.Clock.Now, time.Headers.Date);
    }

    [Fact]
    public async Task Crash_reports_from_one_address_are_limited_in_a_window()
    {
        await using ServerFixture server = await ServerFixture.Start();
        // Some 190 KB each, in fields under the field limit.
        string part = new('x', 63 * 1024);

        var answers = new List<int>();
        // Every report has a different uid, so only the shared address can bring on the limit.
        for (int i = 0; i < 100; i++)
            answers.Add((await server.Send("error.php", ("uid", "crasher-" + i), ("message", "boom " + i), ("stacktrace", part), ("log", part), ("device", part))).Status);

        Assert.Equal(Enumerable.Repeat(200, server.Options.CrashReportsPerAddress), answers.Take(server.Options.CrashReportsPerAddress));
        // Assert.All passes on an empty sequence, so the 100 posts must outnumber the limit for
        // this to check any refusal.
        Assert.All(answers.Skip(server.Options.CrashReportsPerAddress), status => Assert.Equal(429, status));
        Assert.Equal(server.Options.CrashReportsPerAddress, server.Database.Count("crash_reports"));
        server.Clock.Advance(server.Options.CrashReportWindow);
        Assert.Equal((200, "OK"), await server.Send("error.php", ("uid", "later"), ("message", "boom")));
    }

    [Fact]
    public async Task The_crash_reports_kept_are_bounded_in_number_and_in_bytes_the_oldest_going_first()
    {
        // The address limit is raised to 1000 so that the 15 posts below meet only the two storage
        // bounds.
        await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions
        {
            Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, CrashReportsPerAddress = 1000, MaxCrashReportsKept = 6, MaxCrashReportBytesKept = 1024 * 1024,
        });
        // Reads the kept messages straight from the database file, oldest first. Pooling is off so
        // that disposing the connection really closes it.
        List<string> Kept()
        {
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + server.DatabasePath + ";Pooling=False");
            connection.Open();
            using var command = new Microsoft.Data.Sqlite.SqliteCommand("SELECT json_extract(fields, '$.message') FROM crash_reports ORDER BY id", connection);
            using var reader = command.ExecuteReader();
            var messages = new List<string>();
            while (reader.Read())
                messages.Add(reader.GetString(0));
            return messages;
        }

        for (int i = 0; i < 9; i++)
            Assert.Equal(200, (await server.Send("error.php", ("message", "small " + i))).Status);
        // Nine reports against a bound of six drop the oldest three, 0 to 2.
        Assert.Equal(["small 3", "small 4", "small 5", "small 6", "small 7", "small 8"], Kept());

        string part = new('x', 63 * 1024);
        for (int i = 0; i < 6; i++)
            Assert.Equal(200, (await server.Send("error.php", ("message", "big " + i), ("stacktrace", part), ("log", part), ("device", part))).Status);
        // Each big report holds 3 × 64,512 = 193,536 bytes of padding. Five take 967,680 and fit
        // in 1,048,576, but six would take 1,161,216, so here the byte bound acts before the count
        // of six. The small reports are older and went first.
        Assert.Equal(["big 1", "big 2", "big 3", "big 4", "big 5"], Kept());
    }

    /// <summary>
    /// Each row gives the page, fields, status and word. The email comes to 256 characters. A uid
    /// sent twice counts as missing, rather than one of the two being picked.
    /// </summary>
    public static TheoryData<string, (string, string)[], int, string> Refusals => new()
    {
        { "api.php", [("uid", "a"), ("action", "drop_tables")], 400, "UNKNOWN_ACTION" },
        { "api.php", [("action", "getallpricepoints")], 400, "MISSING_UID" },
        { "api.php", [("uid", new string('u', 129)), ("action", "getallpricepoints")], 400, "MISSING_UID" },
        { "api.php", [("uid", "a"), ("action", "redeemcode_extended"), ("code", new string('c', 65))], 400, "INVALID_CODE" },
        { "api.php", [("uid", "a"), ("action", "redeemcode_extended"), ("code", "")], 400, "INVALID_CODE" },
        { "api.php", [("uid", "a"), ("action", "purchase_intent"), ("item", "x\ny")], 400, "INVALID_ITEM" },
        { "api.php", [("uid", "a"), ("action", "register"), ("email", new string('e', 250) + "@x.org")], 400, "INVALID_EMAIL" },
        { "userprops.php", [("uid", "a"), ("pad", new string('p', 2000))], 413, "TOO_LARGE" },
        { "userprops.php", [("uid", "a"), ("pad", new string('p', 40_000))], 413, "TOO_LARGE" },
        { "userprops.php", [("uid", "a"), ("uid", "b")], 400, "MISSING_UID" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_requests_are_refused_unread(string page, (string, string)[] fields, int status, string word)
    {
        await using ServerFixture server = await ServerFixture.Start();

        Assert.Equal((status, word), await server.Send(page, fields));
        // Several rows carry a usable uid, so a count of zero shows that a refused request does
        // not create its player.
        Assert.Equal(0, server.Database.Count("players"));
    }

    [Fact]
    public async Task Only_form_posts_to_known_platform_folders_are_served()
    {
        await using ServerFixture server = await ServerFixture.Start();

        using HttpResponseMessage json = await server.Http.PostAsync(server.PageBase + "api.php", new StringContent("{\"uid\":\"a\"}", System.Text.Encoding.UTF8, "application/json"));
        using HttpResponseMessage get = await server.Http.GetAsync(server.PageBase + "userprops.php");
        using HttpResponseMessage folder = await server.Http.PostAsync(server.Address + "/web/other/api.php", new FormUrlEncodedContent([new("uid", "a")]));

        // Each request breaks one rule: a JSON body gives 415, a GET gives 405 and an unknown
        // platform folder gives 404.
        Assert.Equal(415, (int)json.StatusCode);
        Assert.Equal(405, (int)get.StatusCode);
        Assert.Equal(404, (int)folder.StatusCode);
    }

    [Fact]
    public async Task The_log_names_players_by_number_without_their_ids_codes_or_addresses()
    {
        await using ServerFixture server = await ServerFixture.Start();
        server.Operator("make-gift-code", "SECRETGIFT", "G1");
        string friendCode = (await server.Pull("device-secret-id"))["userKey"];

        await server.Api("device-secret-id", "redeemcode_extended", ("code", "secretgift"));
        await server.Api("device-other-id", "redeemcode_extended", ("code", friendCode));
        await server.Api("device-secret-id", "register", ("email", "hidden@example.org"));
        await server.Send("error.php", ("uid", "device-secret-id"), ("message", "boom"));

        // Without this, an empty log would pass every check below.
        Assert.NotEmpty(server.Log.Lines);
        // The friend code is made by the server, so it is taken from the pull. The search ignores
        // case, which also catches a code logged in a normalised form.
        foreach (string secret in new[] { "device-secret-id", "device-other-id", "SECRETGIFT", "secretgift", friendCode, "hidden@example.org" })
            Assert.DoesNotContain(server.Log.Lines, line => line.Contains(secret, StringComparison.OrdinalIgnoreCase));
    }
}
