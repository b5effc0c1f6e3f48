/*
 * Checks when access tokens expire, how they are stored, how token replies are classified and when
 * equal login requests share one exchange. The expiry tests work from one fixed time, passed to
 * Classify or set on the clock, so their results do not depend on when they run. The last two
 * tests send real requests to a delayed ScriptedServer and step the rig until they are done.
 */
using DunmereTests.Core;
using VARNE.Cloud;

namespace DunmereTests.Online.Cloud;

public class OAuthTests
{
    static readonly DateTime Now = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// With the thirty-second margin a token with 29 seconds left counts as expired and one with 31
    /// does not. An empty token is expired even with an hour left.
    /// </summary>
    [Theory]
    [InlineData(29, "t", true)]
    [InlineData(31, "t", false)]
    [InlineData(3600, "", true)]
    public void A_token_expires_thirty_seconds_early_or_when_empty(int secondsAhead, string text, bool expired)
    {
        // HasExpired takes no time argument, so the clock it reads has to be set.
        using var clock = new SettableWallClock(Now);
        Assert.Equal(expired, new AccessToken(text, "read-write", Now.AddSeconds(secondsAhead)).HasExpired);
    }

    [Fact]
    public void A_stored_token_reads_back_and_keeps_what_the_map_lacks()
    {
        var token = new AccessToken("abc", "read-write", Now);
        var copy = new AccessToken();
        copy.FromStorage(token.ToStorage());
        Assert.Equal(("abc", "read-write", Now), (copy.Token, copy.Scope, copy.Expires));

        // Only the keys in the map are overwritten: the token changes while the expiry keeps its
        // earlier value.
        copy.FromStorage(new Dictionary<string, object?> { ["token"] = "new" });
        Assert.Equal(("new", Now), (copy.Token, copy.Expires));
        // A missing key is tolerated, but a value of the wrong type throws.
        Assert.Throws<InvalidCastException>(() => copy.FromStorage(new Dictionary<string, object?> { ["expires"] = "soon" }));

        // Invalidate changes the object itself, so whoever still holds the token sees it expire.
        token.Invalidate();
        Assert.True(token.HasExpired);
        Assert.Equal(("", "", DateTime.MinValue), (token.Token, token.Scope, token.Expires));
    }

    /// <summary>
    /// A missing token_type is refused like an unknown one. Unlike in ApiRequest.Classify, a JSON
    /// error body is read even at status 500, so code 401 replaces the HTTP status and ServerError
    /// is false; plain text such as "boom" keeps 500.
    /// </summary>
    public static TheoryData<int, string, string, long, bool> TokenErrors => new()
    {
        { 200, """{"token_type": "Bearer", "access_token": "a"}""", "server returned unknown token type.", 200, true },
        { 200, """{"access_token": "a"}""", "server returned unknown token type.", 200, true },
        { 200, "nope", "server returned invalid json", 0, true },
        { 500, """{"code": 401, "message": "refused", "error": 411}""", "refused", 401, false },
        { 500, "boom", "boom", 500, true },
        { 200, "", "server returned nothing", 200, true },
    };

    [Theory]
    [MemberData(nameof(TokenErrors))]
    public void Token_replies_that_are_errors(int status, string body, string text, long errorStatus, bool serverError)
    {
        (OAuthResponse? result, ApiError? error) = OAuthRequest.Classify(status, null, body, Now);

        Assert.Null(result);
        Assert.Equal((text, errorStatus, serverError), (error!.Error, error.Status, error.ServerError));
    }

    [Fact]
    public void A_granted_token_expires_after_its_seconds_and_a_missing_lifetime_at_once()
    {
        using var clock = new SettableWallClock(Now);
        (OAuthResponse? granted, _) = OAuthRequest.Classify(200,
            null, """{"token_type": "bearer", "access_token": "a", "expires_in": 3600.9, "scope": "read-write", "refresh_token": "r"}""", Now);
        (OAuthResponse? noLifetime, _) = OAuthRequest.Classify(200, null, """{"token_type": "bearer", "access_token": "a"}""", Now);

        // The lifetime is cut to whole seconds, 3600.9 to 3600, and counted from the time passed
        // to Classify.
        Assert.Equal(("a", "r", "read-write", Now.AddSeconds(3600)), (granted!.AccessToken.Token, granted.RefreshToken, granted.Scope, granted.AccessToken.Expires));
        // Without expires_in the reply is still a result, but its token cannot be used; a missing
        // refresh token reads as empty text, not null.
        Assert.True(noLifetime!.AccessToken.HasExpired);
        Assert.Equal("", noLifetime.RefreshToken);
    }

    [Fact]
    public void Requests_share_an_exchange_only_with_an_equal_form_in_flight()
    {
        // The delay keeps the first exchange in flight while the other two requests are made;
        // without it there might be nothing left to share.
        using var server = new ScriptedServer { Delay = 0.3 };
        server.Then(200, """{"token_type": "bearer", "access_token": "first", "expires_in": 60}""")
            .Then(200, """{"token_type": "bearer", "access_token": "second", "expires_in": 60}""")
            .Then(200, """{"token_type": "bearer", "access_token": "third", "expires_in": 60}""");
        using var rig = new WebServiceRig(server.Address);
        string endpoint = server.Address + "/accounts/login/accounts";

        OAuthRequest install = OAuthRequest.LoginPassword(endpoint, "install-id", "install-secret", "read-write");
        OAuthRequest sameInstall = OAuthRequest.LoginPassword(endpoint, "install-id", "install-secret", "read-write");
        OAuthRequest player = OAuthRequest.LoginPassword(endpoint, "Mia", "password", "read-write");
        Assert.True(rig.StepUntil(() => install.IsDone && sameInstall.IsDone && player.IsDone));

        // The second request has the same endpoint and form and joins the first. Mia's form
        // differs, so it gets its own exchange, which makes two server requests for three logins.
        Assert.True(sameInstall.Shared);
        Assert.False(player.Shared);
        Assert.Equal(2, server.Count);
        // Tokens are compared with each other, not with "first" or "second", so it does not matter
        // which exchange received which reply.
        Assert.Equal(install.Result!.AccessToken.Token, sameInstall.Result!.AccessToken.Token);
        Assert.NotEqual(install.Result.AccessToken.Token, player.Result!.AccessToken.Token);
        List<KeyValuePair<string, string>> form = DunmereTests.Core.LoopbackHttpServer.ParseForm(server.Requests[0].Body);
        Assert.Equal(["scope", "grant_type", "password", "username"], form.Select(f => f.Key));

        // The first exchange has ended, so an equal form now starts a new one and takes the third
        // reply.
        OAuthRequest later = OAuthRequest.LoginPassword(endpoint, "install-id", "install-secret", "read-write");
        Assert.False(later.Shared);
        Assert.True(rig.StepUntil(() => later.IsDone));
        Assert.Equal(3, server.Count);
    }

    [Fact]
    public void A_token_request_to_a_hung_server_ends_as_no_internet_after_the_time_out()
    {
        // The three-second delay outlasts the one-second time-out, so the login ends before the
        // reply arrives.
        using var server = new ScriptedServer { Delay = 3 };
        using var rig = new WebServiceRig(server.Address, timeoutSeconds: 1);
        OAuthRequest login = OAuthRequest.LoginRefreshToken(server.Address + "/accounts/login/leaderboards", "refresh", "read-write:install");

        Assert.True(rig.StepUntil(() => login.IsDone, timeoutSeconds: 60));
        Assert.True(login.Error!.NoInternet);
        Assert.Null(login.Result);
    }
}
