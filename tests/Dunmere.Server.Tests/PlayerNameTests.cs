/*
 * Checks that names which look the same cannot become separate accounts and that a stored name is
 * found in other spellings. InstallToken registers a new install and logs it in, and Create uses
 * that token to ask for an account. The theory makes three accounts and then tries one look-alike
 * per case from LookAlikes; the last test stores an untidy name and logs in with several ways of
 * writing it.
 */
using System.Text.Json.Nodes;
using static DunmereServer.Tests.CloudPlayers;

namespace DunmereServer.Tests;

/// <summary>Player names that look alike are one name: trimmed and normalised, invisible and direction characters refused, unique however they are written.</summary>
public class PlayerNameTests
{
    /// <summary>
    /// Returns the service's error number on refusal and the stored name on success. The unused one
    /// is 0 or an empty string, so callers must look at Status first.
    /// </summary>
    static async Task<(int Status, int Error, string Name)> Create(ServerFixture server, string installToken, string name)
    {
        (int status, JsonNode? body) = await Send(server, HttpMethod.Post, "/accounts/accounts?access_token=" + Uri.EscapeDataString(installToken),
            new JsonObject { ["username"] = name, ["password"] = "harbour-pass" });
        return (status, status == 200 ? 0 : (int)body!["error"]!, status == 200 ? (string)body!["username"]! : "");
    }

    /// <summary>
    /// Each call registers another install, so creation limits counted per install start afresh.
    /// </summary>
    static async Task<string> InstallToken(ServerFixture server)
    {
        (_, JsonNode? registered) = await Send(server, HttpMethod.Post, "/accounts/installs", JsonNode.Parse("""{"gameId": "koralune-local"}"""));
        return await Token(server, "accounts", (string)registered!["vegId"]!, (string)registered["secret"]!, "read-write");
    }

    // Beside "Probe Alice", "René Smith" and "Élodie Quay": the status and service number each look-alike gets (409 and 401: taken;
    // 400 and 402: a name not allowed, as a rude one; 400 and 400: against the length and bracket rule the game checks too).
    public static TheoryData<string, string, int, int> LookAlikes => new()
    {
        { "a trailing space", "Probe Alice ", 409, 401 },
        { "two spaces inside", "Probe  Alice", 409, 401 },
        { "a zero-width joiner", "Probe\u200DAlice", 400, 402 },
        { "a zero-width space", "Probe Al\u200Bice", 400, 402 },
        { "a byte order mark", "\uFEFFProbe Alice", 400, 402 },
        { "full-width letters", "\uFF30\uFF52\uFF4F\uFF42\uFF45 \uFF21\uFF4C\uFF49\uFF43\uFF45", 409, 401 },
        { "a capital I with a dot", "Probe Al\u0130ce", 409, 401 },
        { "a dotless i", "Probe Al\u0131ce", 409, 401 },
        { "lower case beyond ASCII", "\u00E9lodie quay", 409, 401 },
        { "a right-to-left override", "Mia\u202Egnp.exe", 400, 402 },
        { "direction isolates", "Probe \u2066Alice\u2069", 400, 402 },
        { "a line separator", "Probe\u2028Alice", 400, 402 },
        { "a no-break space", "Probe\u00A0Alice", 400, 402 },
        { "a private-use character", "Probe \uE000Alice", 400, 402 },
        { "a variation selector", "Probe Alice\uFE0F", 400, 402 },
        { "a Hangul filler", "Probe\u3164Alice", 400, 402 },
        { "five spaces", "     ", 400, 400 },
        { "a decomposed accent", "Rene\u0301 Smith", 409, 401 },
        { "full-width brackets", "Ship\uFF3B1\uFF3D", 400, 400 },
        { "a full-width rude word", "Big\uFF53\uFF48\uFF49\uFF54", 400, 402 },
    };

    [Theory]
    [MemberData(nameof(LookAlikes))]
    public async Task A_look_alike_of_a_taken_name_is_taken_or_refused_never_a_second_account(string what, string name, int status, int error)
    {
        // The creation limit is raised to 100 so that it cannot be what refuses a name here.
        await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions
        {
            Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, HashIterations = 1000, CreationAttemptsPerInstall = 100,
        });
        string token = await InstallToken(server);
        // The three names are made from one install and the look-alike is tried from another, so
        // the clash is found across installs.
        foreach (string taken in new[] { "Probe Alice", "Ren\u00E9 Smith", "\u00C9lodie Quay" })
            Assert.Equal(200, (await Create(server, token, taken)).Status);

        (int got, int number, _) = await Create(server, await InstallToken(server), name);

        // Status and error are compared together, and the message names the case, since many of
        // these names look identical when printed.
        Assert.True((got, number) == (status, error), $"{what}: {got} {number}");
        // The operator's list has one line per account, so three lines mean that no fourth was
        // made.
        Assert.Equal(3, server.Operator("accounts").Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public async Task A_name_is_kept_trimmed_and_composed_and_found_however_it_is_written()
    {
        await using ServerFixture server = await ServerFixture.Start(Fast);

        (int status, _, string stored) = await Create(server, await InstallToken(server), "  Rene\u0301   Smith ");

        Assert.Equal(200, status);
        // The outer spaces are gone, the three inner ones have become one, and e followed by
        // U+0301 has become the single character U+00E9.
        Assert.Equal("Ren\u00E9 Smith", stored);
        // The stored form, lower case with a separate accent, upper case with a leading space, and
        // full-width letters all log in to the same account.
        foreach (string written in new[] { "Ren\u00E9 Smith", "rene\u0301 smith", " REN\u00C9 SMITH", "\uFF32\uFF45\uFF4E\u00E9 \uFF33\uFF4D\uFF49\uFF54\uFF48" })
            Assert.NotEmpty(await Token(server, "accounts", written, "harbour-pass", "read-write"));
    }
}
