/*
 * Sets up accounts and tokens on a test server over HTTP, for tests of its cloud services. New
 * registers an install, logs in as that install and uses the token to create an account; TokenFor
 * then logs in as that account for a chosen service. Both get their tokens from Token, which
 * insists on success, while Send hands back the status for its caller to check.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace DunmereServer.Tests;

/// <summary>Players made through the account service, with tokens bound to their install, and JSON calls to the cloud services.</summary>
public static class CloudPlayers
{
    public sealed record CloudPlayer(string Name, string Install, string Account, string Secret);

    /// <summary>
    /// Builds new options from the port, database path and clock alone, so anything else set on the
    /// argument falls back to its default.
    /// </summary>
    public static ServerOptions Fast(ServerOptions o) => new() { Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, HashIterations = 1000 };

    public static async Task<(int Status, JsonNode? Body)> Send(ServerFixture server, HttpMethod method, string path, JsonNode? body = null)
    {
        using var request = new HttpRequestMessage(method, server.Address + path);
        if (body != null)
            request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using HttpResponseMessage reply = await server.Http.SendAsync(request);
        // An empty reply gives a null body; text that is not JSON makes the parse throw.
        string text = await reply.Content.ReadAsStringAsync();
        return ((int)reply.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    public static async Task<string> Token(ServerFixture server, string resource, string user, string password, string scope)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "password", ["username"] = user, ["password"] = password, ["scope"] = scope });
        using HttpResponseMessage reply = await server.Http.PostAsync(server.Address + "/accounts/login/" + resource, form);
        // A refused login fails the test here, before a missing token can cause a less clear
        // error.
        Assert.Equal(200, (int)reply.StatusCode);
        return (string)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["access_token"]!;
    }

    /// <summary>A registered install with a new account of that name linked to it.</summary>
    public static async Task<CloudPlayer> New(ServerFixture server, string name)
    {
        (_, JsonNode? registered) = await Send(server, HttpMethod.Post, "/accounts/installs", JsonNode.Parse("""{"gameId": "koralune-local", "deviceVendorId": "v"}"""));
        string install = (string)registered!["vegId"]!;
        string secret = (string)registered["secret"]!;
        // The install logs in with its id as user name and its secret as password; this token is
        // what ties the account created next to the install.
        string installToken = await Token(server, "accounts", install, secret, "read-write");
        (int status, JsonNode? account) = await Send(server, HttpMethod.Post, "/accounts/accounts?access_token=" + installToken,
            new JsonObject { ["username"] = name, ["password"] = "harbour-pass" });
        Assert.Equal(200, status);
        return new CloudPlayer(name, install, (string)account!["veuId"]!, secret);
    }

    /// <summary>A player token for the resource, bound to the player's install.</summary>
    public static Task<string> TokenFor(ServerFixture server, CloudPlayer player, string resource) =>
        Token(server, resource, player.Name, "harbour-pass", "read-write:" + player.Install);
}
