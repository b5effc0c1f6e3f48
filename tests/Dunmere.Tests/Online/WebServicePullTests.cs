/*
 * Checks when the web service sends its pull and what it keeps, retries or confirms afterwards,
 * using a scripted HTTP server and a clock the test controls. A test scripts the replies, starts
 * the service through the rig, and moves the clock with ExpectPullAt, which hands over to
 * WaitForPull to step until the reply is handled. Pull times are seconds from one fixed start, so
 * they must be given in rising order. The HTTP exchange itself runs in real time, which is why
 * stepping waits on conditions and not on a number of passes.
 */
namespace DunmereTests.Online;

public class WebServicePullTests
{
    /// <summary>Steps until the server has <paramref name="count"/> pulls and the last one is handled.</summary>
    static void WaitForPull(WebServiceRig rig, ScriptedServer server, int count)
    {
        // Waiting for the request count alone is too early, since the server counts a request
        // before the service has handled its reply. The exact comparison that follows catches an
        // extra pull.
        Assert.True(rig.StepUntil(() => server.Count >= count && !rig.Service!.IsRequesting), $"waiting for pull {count}");
        Assert.Equal(count, server.Count);
    }

    /// <summary>Moves the clock to just before <paramref name="second"/> (no pull yet), then to it (the pull goes out).</summary>
    static void ExpectPullAt(WebServiceRig rig, ScriptedServer server, DateTime start, double second)
    {
        // The count is taken before the clock moves, so a pull sent one second early fails the
        // test with its own message. Settle gives such a pull a few passes to show up.
        int before = server.Count;
        rig.Wall.UtcNow = start.AddSeconds(second - 1);
        rig.Settle(3);
        Assert.True(server.Count == before, $"no pull before {second} s");
        rig.Wall.UtcNow = start.AddSeconds(second);
        WaitForPull(rig, server, before + 1);
    }

    [Fact]
    public void A_fresh_install_pulls_after_ten_seconds_and_every_ten_seconds_while_it_fails()
    {
        using var server = new ScriptedServer().Then(500, "down").Then(500, "down").Then(200, "userKey = ABC\nsuccf = 50%\n");
        using var rig = new WebServiceRig(server.Address);
        DateTime start = rig.Wall.UtcNow;
        DUNWebService service = rig.Start();

        ExpectPullAt(rig, server, start, 10);
        ExpectPullAt(rig, server, start, 20);
        // Two failures have raised the extra wait from 60 to 120, yet the next pull still comes
        // ten seconds later. Without a successful pull there is no long interval for the extra
        // wait to lengthen.
        Assert.Equal(120, service.ExtraWait);
        ExpectPullAt(rig, server, start, 30);

        Assert.Equal("ABC", service.UserKey);
        Assert.Equal("50%", service.GetApiProperty("succf"));
        Assert.True(service.HasPulled);
        Assert.Equal(0, service.ExtraWait);
        Assert.Equal(2, rig.Warnings.Count(w => w.StartsWith("Server error: HTTP/1.1 500", StringComparison.Ordinal)));
        Assert.Equal("/rova-loc/userprops.php", server.Requests[0].Path);
        Assert.Contains("uid=rig-device", server.Requests[0].Body, StringComparison.Ordinal);
    }

    [Fact]
    public void A_delivery_sent_again_before_its_confirmation_arrived_is_granted_once_and_confirmed_until_the_server_drops_it()
    {
        using var server = new ScriptedServer()
            .Then(200, "userKey = ABC\ndeliveries = 7:G50,8:XP500\n")
            .Then(200, "userKey = ABC\ndeliveries = 7:G50,8:XP500,9:C10\n")
            .Then(200, "userKey = ABC\n");
        using var rig = new WebServiceRig(server.Address);
        DateTime start = rig.Wall.UtcNow;
        DUNWebService service = rig.Start();

        ExpectPullAt(rig, server, start, 10);
        // An "&" is added to both sides of the match so that the field is found whole even when it
        // is last in the body. Without it, "delivered=7%2C8" would also match a longer list.
        Assert.Contains("delivered=&", server.Requests[0].Body + "&", StringComparison.Ordinal);
        Assert.Equal((50m, 500m), (service.Undelivered.GetValue("Gold"), service.Undelivered.GetValue("XP")));
        Assert.Equal([7L, 8L], service.GrantedDeliveries);
        // The second reply repeats deliveries 7 and 8 and adds 9. Ids already in GrantedDeliveries
        // are not paid out again, so Gold stays at 50 and XP at 500, and just the 10 Cash is new.
        service.ForcePullRequest();
        WaitForPull(rig, server, 2);
        service.ForcePullRequest();
        WaitForPull(rig, server, 3);

        Assert.Contains("delivered=7%2C8&", server.Requests[1].Body + "&", StringComparison.Ordinal);
        Assert.Contains("delivered=7%2C8%2C9&", server.Requests[2].Body + "&", StringComparison.Ordinal);
        Assert.Equal((50m, 500m, 10m), (service.Undelivered.GetValue("Gold"), service.Undelivered.GetValue("XP"), service.Undelivered.GetValue("Cash")));
        // The third reply lists no deliveries, which shows the server has taken the confirmations,
        // so the remembered ids can go.
        Assert.Empty(service.GrantedDeliveries);
    }

    [Fact]
    public void After_a_success_failures_back_off_from_sixty_to_six_hundred_seconds()
    {
        using var server = new ScriptedServer().Then(200, "userKey = ABC\n").Then(503, "busy");
        using var rig = new WebServiceRig(server.Address);
        DateTime start = rig.Wall.UtcNow;
        rig.Start();
        ExpectPullAt(rig, server, start, 10);

        // The times fit a pull due 900 seconds after the last success, at 10, plus the extra wait,
        // but at least ten seconds after the previous attempt. The extra wait doubles through 60,
        // 120, 240 and 480 and is capped at 600: 910 + 60 = 970, 910 + 120 = 1030, 910 + 240 =
        // 1150, 910 + 480 = 1390, 910 + 600 = 1510. From then on the due time has passed, so the
        // ten-second minimum gives 1520 and 1530.
        foreach (double second in new double[] { 910, 970, 1030, 1150, 1390, 1510, 1520, 1530 })
            ExpectPullAt(rig, server, start, second);

        Assert.Equal(600, rig.Service!.ExtraWait);
        Assert.Equal("ABC", rig.Service.UserKey);
    }

    /// <summary>
    /// Several bodies hold an empty userKey, which would wipe the friend code if the reply were
    /// accepted. The cases cover a bad status, an empty body, a page in place of properties, markup
    /// after a valid line, and a body of over 300,000 characters.
    /// </summary>
    public static TheoryData<int, string> BadReplies => new()
    {
        { 500, "userKey = \n" },
        { 302, "userKey = \n" },
        { 200, "" },
        { 200, "<html><body>Gateway login</body></html>" },
        { 200, "userKey = \n<title>Proxy</title>\n" },
        { 200, "userKey = \npad = " + new string('x', 300_000) + "\n" },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_reply_that_is_not_a_good_pull_keeps_the_friend_code_the_properties_and_the_pull_time(int status, string body)
    {
        using var server = new ScriptedServer().Then(200, "userKey = ABC\nuserId = 7\nsuccf = 50%\n").Then(status, body);
        using var rig = new WebServiceRig(server.Address);
        DateTime start = rig.Wall.UtcNow;
        DUNWebService service = rig.Start();
        ExpectPullAt(rig, server, start, 10);
        long pulledAt = service.LastPullTime;
        int completed = 0;
        // Subscribed after the good pull, so the counter sees the bad reply alone and must stay at
        // zero.
        service.PullRequestCompleted += () => completed++;

        // 910 is the regular next pull, 900 seconds after the success at 10. The extra wait of 60
        // asserted below is therefore that of a first failure.
        ExpectPullAt(rig, server, start, 910);

        Assert.Equal("ABC", service.UserKey);
        Assert.Equal(7, service.UserId);
        Assert.Equal("50%", service.GetApiProperty("succf"));
        Assert.Equal(pulledAt, service.LastPullTime);
        Assert.Equal(60, service.ExtraWait);
        Assert.Equal(0, completed);
        Assert.Single(rig.Warnings, w => w.StartsWith("Server error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hung_server_times_out_as_a_failed_pull()
    {
        using var server = new ScriptedServer { Delay = 4 };
        using var rig = new WebServiceRig(server.Address, timeoutSeconds: 1);
        DateTime start = rig.Wall.UtcNow;
        DUNWebService service = rig.Start();
        rig.Wall.UtcNow = start.AddSeconds(10);
        var watch = System.Diagnostics.Stopwatch.StartNew();

        // The 3.5 second limit lies between the one-second time-out and the server's delay of 4,
        // so the request can end in time only by timing out. The stopwatch measures real time,
        // because the rig's clock stands still here.
        Assert.True(rig.StepUntil(() => server.Count == 1 && !service.IsRequesting, timeoutSeconds: 3.5));

        Assert.True(watch.Elapsed.TotalSeconds < 3.5);
        Assert.Contains("Server error: Request timeout", rig.Warnings);
        Assert.Equal(60, service.ExtraWait);
        Assert.False(service.HasPulled);
    }

    [Fact]
    public void Without_a_server_the_pull_fails_and_the_game_goes_on()
    {
        // Uses a port that was just found free, so the connection is refused and no reply is
        // involved.
        using var rig = new WebServiceRig("http://127.0.0.1:" + Core.LoopbackHttpServer.FreePort());
        DUNWebService service = rig.Start();
        rig.Advance(10);

        Assert.True(rig.StepUntil(() => rig.Warnings.Any()));
        // One more pass after the warning lets the service move from the failed request back to
        // waiting.
        rig.Pass();

        Assert.Equal("Server error: Cannot connect to destination host", rig.Warnings.Single());
        Assert.False(service.IsRequesting);
        Assert.True(service.IsWaiting);
    }

    [Fact]
    public void Forcing_a_pull_while_waiting_sends_it_at_the_next_update_and_while_requesting_changes_nothing()
    {
        using var server = new ScriptedServer();
        using var rig = new WebServiceRig(server.Address);
        DUNWebService service = rig.Start();
        rig.Pass();
        Assert.True(service.IsWaiting);

        service.ForcePullRequest();
        rig.Pass(2);
        // The exchange runs alongside the passes, so the request may be under way or may already
        // have reached the server. Both prove that the forced pull went out without the clock
        // moving.
        Assert.True(service.IsRequesting || server.Count == 1);
        service.ForcePullRequest();
        // A force during a request is dropped and not kept for later. The settling below confirms
        // that no second pull follows.
        Assert.False(service.IsPullForced);
        WaitForPull(rig, server, 1);

        rig.Settle(5);
        Assert.Equal(1, server.Count);
        Assert.True(service.IsWaiting);
    }
}
