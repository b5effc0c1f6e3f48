/*
 * Checks installs, accounts, logins, refresh tokens, links and limits of the accounts service over
 * HTTP. Most tests follow one path: Register gives an install id and secret, InstallToken logs the
 * install in, Json creates an account with that token, and PasswordLogin or Token logs the player
 * in. Json and Token return the status with the body and assert nothing, so AssertRefused can
 * examine refusals. Expiry and limits depend on the server's clock, so where a test moves it, the
 * order of the steps matters.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace DunmereServer.Tests;

public class PlayernameServiceTests
{
    const string Version = "?v=93965&app=koralune-local";

    /// <summary>
    /// The two limits are parameters so that one test can set them low. The others get 20 logins
    /// per name and 10 creations per install, which must stay above what a single test uses.
    /// </summary>
    static ServerOptions Fast(ServerOptions o, int logins = 20, int creations = 10) => new()
    {
        Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, HashIterations = 1000,
        LoginAttemptsPerName = logins, CreationAttemptsPerInstall = creations,
    };

    /// <summary>
    /// A string is sent as it stands, so a test can send JSON of the wrong shape; anything else is
    /// serialised first.
    /// </summary>
    static async Task<(int Status, JsonObject Body)> Json(ServerFixture server, string path, object body)
    {
        using var content = new StringContent(body is string s ? s : System.Text.Json.JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        using HttpResponseMessage reply = await server.Http.PostAsync(server.Address + "/accounts" + path, content);
        // A reply that is JSON but not an object becomes an empty object, so looking up a field
        // gives null and the assertion on it fails. A reply with no text at all makes Parse throw.
        return ((int)reply.StatusCode, JsonNode.Parse(await reply.Content.ReadAsStringAsync()) as JsonObject ?? []);
    }

    /// <summary>
    /// Takes the form as pairs, so the same helper serves password and refresh grants. It returns
    /// refusals to the caller instead of failing.
    /// </summary>
    static async Task<(int Status, JsonObject Body)> Token(ServerFixture server, string resource, params (string, string)[] form)
    {
        using var content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using HttpResponseMessage reply = await server.Http.PostAsync(server.Address + "/accounts/login/" + resource, content);
        return ((int)reply.StatusCode, JsonNode.Parse(await reply.Content.ReadAsStringAsync()) as JsonObject ?? []);
    }

    static async Task<(string Id, string Secret)> Register(ServerFixture server)
    {
        (int status, JsonObject body) = await Json(server, "/installs" + Version, new { gameId = "koralune-local", deviceVendorId = "v", deviceInfo = new { deviceType = "Desktop" } });
        Assert.Equal(200, status);
        return ((string)body["vegId"]!, (string)body["secret"]!);
    }

    /// <summary>
    /// An install logs in the same way as a player, with its id as the user and its secret as the
    /// password.
    /// </summary>
    static Task<(int, JsonObject)> PasswordLogin(ServerFixture server, string resource, string user, string password, string scope = "read-write") =>
        Token(server, resource, ("scope", scope), ("grant_type", "password"), ("password", password), ("username", user));

    static async Task<string> InstallToken(ServerFixture server, (string Id, string Secret) install, string resource = "accounts")
    {
        (int status, JsonObject body) = await PasswordLogin(server, resource, install.Id, install.Secret);
        Assert.Equal(200, status);
        // An install's login carries no refresh token, unlike a player's login; the install can
        // log in again with its secret.
        Assert.False(body.ContainsKey("refresh_token"));
        return (string)body["access_token"]!;
    }

    /// <summary>
    /// A refusal repeats the HTTP status as "code", gives the service's own number as "error" and
    /// must have a message. A taken name, for example, is 409 with 401, so the two numbers must not
    /// be mixed up.
    /// </summary>
    static void AssertRefused((int Status, JsonObject Body) reply, int status, int error)
    {
        Assert.Equal(status, reply.Status);
        Assert.Equal(status, (int)reply.Body["code"]!);
        Assert.Equal(error, (int)reply.Body["error"]!);
        Assert.False(string.IsNullOrEmpty((string?)reply.Body["message"]));
    }

    /// <summary>
    /// Walks through the whole life of one account and then searches the database and the log for
    /// each secret used on the way.
    /// </summary>
    [Fact]
    public async Task An_install_makes_an_account_logs_in_refreshes_and_links_with_nothing_secret_stored_or_logged()
    {
        await using ServerFixture server = await ServerFixture.Start(o => Fast(o));
        (string Id, string Secret) install = await Register(server);
        string installToken = await InstallToken(server, install);

        (int status, JsonObject account) = await Json(server, "/accounts?access_token=" + Uri.EscapeDataString(installToken) + "&v=1&app=x",
            new { username = "Harbour Mia", email = "", password = "pässwort", aweberSubscription = false });
        Assert.Equal(200, status);
        Assert.Equal("Harbour Mia", (string)account["username"]!);
        Assert.Equal("player", (string)account["role"]!);

        (status, JsonObject login) = await PasswordLogin(server, "accounts", "harbour mia", "pässwort");
        // The login wrote the name in lower case, so names are matched without regard to case.
        Assert.Equal(200, status);
        Assert.Equal("bearer", (string)login["token_type"]!);
        Assert.Equal(3600, (int)login["expires_in"]!);
        string refresh = (string)login["refresh_token"]!;

        // Two refreshes at once both succeed, each with a token of its own, and the token they used still works afterwards.
        (int, JsonObject)[] both = await Task.WhenAll(
            Token(server, "leaderboards", ("scope", "read-write:" + install.Id), ("grant_type", "refresh_token"), ("refresh_token", refresh)),
            Token(server, "leaderboards", ("scope", "read-write:" + install.Id), ("grant_type", "refresh_token"), ("refresh_token", refresh)));
        Assert.All(both, r => Assert.Equal(200, r.Item1));
        // Each of the two simultaneous refreshes must get its own successor; a shared one would
        // tie both callers to one token.
        Assert.NotEqual((string)both[0].Item2["refresh_token"]!, (string)both[1].Item2["refresh_token"]!);
        (status, JsonObject again) = await Token(server, "accounts", ("scope", "read-write"), ("grant_type", "refresh_token"), ("refresh_token", refresh));
        // The same token works a third time, because neither successor has been used yet.
        Assert.Equal(200, status);
        // Kept unused until the account is deleted, so that its refusal at the end can be put down
        // to the deletion.
        string rotated = (string)again["refresh_token"]!;

        (int, JsonObject) link = await Json(server, $"/installs/link/{install.Id}?access_token={Uri.EscapeDataString((string)login["access_token"]!)}",
            new { install_secret = install.Secret });
        // Linking takes both the player's access token and the install's secret.
        Assert.Equal(200, link.Item1);
        Assert.Equal("Harbour Mia", (string)link.Item2["playerName"]!);
        Assert.Equal((string)account["veuId"]!, (string)link.Item2["accountUuid"]!);

        // Pooled connections keep the database file open, so they are released before its bytes
        // are read.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // SQLite in write-ahead mode may hold recent changes in the -wal file, so the main file
        // alone could miss a secret that was just written.
        byte[] stored = [.. File.ReadAllBytes(server.DatabasePath), .. File.Exists(server.DatabasePath + "-wal") ? File.ReadAllBytes(server.DatabasePath + "-wal") : []];
        foreach (string secret in new[] { install.Secret, "pässwort", refresh, rotated, installToken, (string)login["access_token"]! })
        {
            // The file is binary, but decoding it as UTF-8 leaves readable text intact, so a
            // secret stored in the clear would be found, the one with the umlaut included.
            Assert.DoesNotContain(secret, Encoding.UTF8.GetString(stored), StringComparison.Ordinal);
            Assert.DoesNotContain(server.Log.Lines, line => line.Contains(secret, StringComparison.Ordinal));
        }
        // Query strings must stay out of the log altogether, not just the token values.
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("access_token", StringComparison.Ordinal) || line.Contains("v=1", StringComparison.Ordinal));
        // Shows that requests are logged with method, path and status; with an empty log the
        // checks above would pass without proving anything.
        Assert.Contains(server.Log.Lines, line => line.StartsWith("POST /accounts/accounts 200", StringComparison.Ordinal));
        Assert.Contains("Harbour Mia installs 1", server.Operator("accounts"), StringComparison.Ordinal);

        // A deleted account takes its logins with it; the install stays, unlinked.
        server.Operator("delete-account", "harbour mia");
        Assert.DoesNotContain("Harbour Mia", server.Operator("accounts"), StringComparison.Ordinal);
        // This token had not been used or replaced, so it is refused because its account is gone.
        AssertRefused(await Token(server, "accounts", ("scope", "read-write"), ("grant_type", "refresh_token"), ("refresh_token", rotated)), 401, 411);
        // The install's row is still found, with its account link cleared.
        Assert.Null(server.Database.FindInstall(install.Id)!.AccountId);
    }

    /// <summary>
    /// Returns the new refresh token, or null when the server answers 401. Any other status, or a
    /// success without a new token, fails the test, so null can only mean a refusal.
    /// </summary>
    static async Task<string?> Refresh(ServerFixture server, string token)
    {
        (int status, JsonObject body) = await Token(server, "accounts", ("scope", "read-write"), ("grant_type", "refresh_token"), ("refresh_token", token));
        if (status == 401)
            return null;
        Assert.Equal(200, status);
        return (string?)body["refresh_token"] ?? throw new Xunit.Sdk.XunitException("a refresh was answered without a new refresh token");
    }

    /// <summary>
    /// Moves the clock through the life of a chain of tokens: first gives lost and second, second
    /// gives third, and third gives fourth. A token is ended by the use of its successor or by long
    /// disuse, so moving a single refresh changes what the later lines prove.
    /// </summary>
    [Fact]
    public async Task A_refresh_token_is_replaced_when_used_stays_good_until_its_successor_is_used_and_expires_after_long_disuse()
    {
        await using ServerFixture server = await ServerFixture.Start(o => Fast(o));
        (string Id, string Secret) install = await Register(server);
        string token = "/accounts?access_token=" + Uri.EscapeDataString(await InstallToken(server, install));
        Assert.Equal(200, (await Json(server, token, new { username = "Tide Rotor", password = "secret" })).Status);
        (_, JsonObject login) = await PasswordLogin(server, "accounts", "Tide Rotor", "secret");
        string first = (string)login["refresh_token"]!;

        // A reply that never arrived: the game still holds the first token, which works until a successor is used.
        string lost = (await Refresh(server, first))!;
        // The first token is used again as if the reply had been lost, and it yields a different
        // successor.
        string second = (await Refresh(server, first))!;
        Assert.NotEqual(lost, second);
        // This is the first use of a successor, and it starts the short grace period after which
        // the first token ends.
        string third = (await Refresh(server, second))!;
        Assert.NotNull(third);
        // Requests that were on their way with the first token are still answered for a few minutes, then it is gone.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        // One minute after its successor was used, the first token is still answered.
        Assert.NotNull(await Refresh(server, first));
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        // Eleven minutes after that use, the grace period is over.
        Assert.Null(await Refresh(server, first));

        // Use keeps a token alive; long disuse ends it.
        server.Clock.Advance(TimeSpan.FromDays(80));
        // The second token has rested for about 80 days, but its successor has not been used, so
        // it still works.
        Assert.NotNull(await Refresh(server, second));
        // Using the third token now ends the second, which is refused ten minutes later.
        string fourth = (await Refresh(server, third))!;
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Null(await Refresh(server, second));
        server.Clock.Advance(TimeSpan.FromDays(80));
        // Another 80 days without use are still within the limit, and this refresh starts the
        // count again.
        Assert.NotNull(await Refresh(server, fourth));
        server.Clock.Advance(TimeSpan.FromDays(91));
        // After 91 days of disuse the token is refused, although its successor was never used.
        Assert.Null(await Refresh(server, fourth));
        Assert.Null(await Refresh(server, lost));
        // Only the refresh tokens have ended; the account and its password still work.
        Assert.Equal(200, (await PasswordLogin(server, "accounts", "Tide Rotor", "secret")).Item1);
    }

    [Fact]
    public async Task Refusals_carry_the_services_error_numbers()
    {
        await using ServerFixture server = await ServerFixture.Start(o => Fast(o));
        (string Id, string Secret) install = await Register(server);
        string token = "/accounts?access_token=" + Uri.EscapeDataString(await InstallToken(server, install));
        // This and the six creation calls after it come from one install and stay below the ten
        // that Fast allows, so no 429 hides the error being tested.
        Assert.Equal(200, (await Json(server, token, new { username = "Taken", password = "secret" })).Status);

        // The same name in capitals counts as taken.
        AssertRefused(await Json(server, token, new { username = "TAKEN", password = "secret" }), 409, 401);
        AssertRefused(await Json(server, token, new { username = "BigShitHarbour", password = "secret" }), 400, 402);
        // A name of two letters, one with brackets, a password of four letters and a body that is
        // an array share the general error 400.
        AssertRefused(await Json(server, token, new { username = "ab", password = "secret" }), 400, 400);
        AssertRefused(await Json(server, token, new { username = "Ship[1]", password = "secret" }), 400, 400);
        AssertRefused(await Json(server, token, new { username = "Fine name", password = "four" }), 400, 400);
        AssertRefused(await Json(server, token, "[1, 2]"), 400, 400);
        // An unknown name gets 404 with 410, while a known name with a wrong password gets 401
        // with 411. An install with a wrong secret is answered like the wrong password.
        AssertRefused(await PasswordLogin(server, "accounts", "Nobody", "secret"), 404, 410);
        AssertRefused(await PasswordLogin(server, "accounts", "Taken", "wrong!"), 401, 411);
        AssertRefused(await PasswordLogin(server, "accounts", install.Id, "not the secret"), 401, 411);
        AssertRefused(await Token(server, "accounts", ("scope", "read-write"), ("grant_type", "refresh_token"), ("refresh_token", "made-up")), 401, 411);
        // Name and password are right, so the refusal is for the unknown resource in the path.
        AssertRefused(await PasswordLogin(server, "nowhere", "Taken", "secret"), 404, 400);
    }

    [Fact]
    public async Task Every_call_checks_its_token_resource_and_owner()
    {
        await using ServerFixture server = await ServerFixture.Start(o => Fast(o));
        (string Id, string Secret) mine = await Register(server);
        (string Id, string Secret) other = await Register(server);
        string accountsToken = await InstallToken(server, mine);
        string gamestatesToken = await InstallToken(server, mine, "gamestates");

        // Asks for an install's details and returns just the status, which is what the five checks
        // below compare.
        async Task<int> Show(string installId, string accessToken)
        {
            using HttpResponseMessage reply = await server.Http.GetAsync($"{server.Address}/accounts/installs/{installId}?access_token={Uri.EscapeDataString(accessToken)}");
            return (int)reply.StatusCode;
        }
        Assert.Equal(200, await Show(mine.Id, accountsToken));
        // A valid token used for another install, or one issued for another resource, gets 403. A
        // text that is no issued token, or an empty one, gets 401.
        Assert.Equal(403, await Show(other.Id, accountsToken));
        Assert.Equal(403, await Show(mine.Id, gamestatesToken));
        Assert.Equal(401, await Show(mine.Id, "Bearer " + accountsToken));
        Assert.Equal(401, await Show(mine.Id, ""));

        // Accounts are made with an install's token only; an expired one is refused.
        AssertRefused(await Json(server, "/accounts?access_token=" + Uri.EscapeDataString(gamestatesToken), new { username = "Someone", password = "secret" }), 403, 403);
        // The clock moves by exactly the token's lifetime of 3600 seconds, so a token is already
        // refused at the moment it expires.
        server.Clock.Advance(TimeSpan.FromHours(1));
        AssertRefused(await Json(server, "/accounts?access_token=" + Uri.EscapeDataString(accountsToken), new { username = "Someone", password = "secret" }), 401, 403);

        // A player links only an install whose secret it holds, and a player token bound to an install is refused for another.
        string fresh = "/accounts?access_token=" + Uri.EscapeDataString(await InstallToken(server, mine));
        // A new install token is needed because the earlier one has just expired.
        Assert.Equal(200, (await Json(server, fresh, new { username = "Owner", password = "secret" })).Status);
        (_, JsonObject login) = await PasswordLogin(server, "accounts", "Owner", "secret");
        string player = Uri.EscapeDataString((string)login["access_token"]!);
        // The secret belongs to the player's own install, not to the one named in the path, so the
        // link is refused.
        AssertRefused(await Json(server, $"/installs/link/{other.Id}?access_token={player}", new { install_secret = mine.Secret }), 403, 403);
        AssertRefused(await PasswordLogin(server, "leaderboards", "Owner", "secret", "read-write:" + other.Id), 403, 403);
        // No link call was made for this install; creating the account with its token is enough to
        // bind a login to it.
        Assert.Equal(200, (await PasswordLogin(server, "leaderboards", "Owner", "secret", "read-write:" + mine.Id)).Item1);
    }

    [Fact]
    public async Task Logins_and_account_creation_are_limited_per_name_and_per_install()
    {
        // Three logins per name and two creations per install, so both limits are reached in a few
        // calls.
        await using ServerFixture server = await ServerFixture.Start(o => Fast(o, logins: 3, creations: 2));
        (string Id, string Secret) install = await Register(server);
        string token = "/accounts?access_token=" + Uri.EscapeDataString(await InstallToken(server, install));
        Assert.Equal(200, (await Json(server, token, new { username = "Guarded", password = "right" + "1" })).Status);

        // Wrong guesses count, and these three use up the allowance for the name.
        for (int i = 0; i < 3; i++)
            AssertRefused(await PasswordLogin(server, "accounts", "Guarded", "guess" + i), 401, 411);
        // Even the right password is refused now, and lower case makes no difference, so the limit
        // follows the account name and not its spelling.
        AssertRefused(await PasswordLogin(server, "accounts", "guarded", "right1"), 429, 429);
        Assert.Equal(200, (await Json(server, token, new { username = "Second", password = "secret" })).Status);
        // "Guarded" and "Second" were the two creations allowed; the third is refused although its
        // name is free.
        AssertRefused(await Json(server, token, new { username = "Third", password = "secret" }), 429, 429);

        // Takes the length from the server's own options, so the test still fits if the window is
        // changed.
        server.Clock.Advance(server.Options.AccountWindow);
        Assert.Equal(200, (await PasswordLogin(server, "accounts", "Guarded", "right1")).Item1);
    }
}
