/*
 * Runs the web service against a real server in the same process and follows what a player
 * receives: a friend code, queued deliveries, server properties and gift codes. The server is
 * created first because the rig needs its address. Two kinds of time are in play: Advance moves
 * the fake clock past the ten seconds before a run's first pull, while StepUntil and Settle let
 * real time pass so that the network can answer. Operator commands set up the server's side, and
 * the service's properties show what arrived.
 */
using DUN;
using VARNEEngine;

namespace DunmereTests.Online;

/// <summary>The game's web service against the real server in this process, as a new player meets it.</summary>
public class WebServiceWithServerTests
{
    [Fact]
    public void A_new_player_gets_a_friend_code_at_the_first_pull_and_keeps_it_across_restarts_of_both()
    {
        using var server = new InProcessGameServer();
        using var rig = new WebServiceRig(server.WebServiceAddress);
        DUNWebService service = rig.Start();
        // Nine of the ten seconds have passed. Settle then gives a pull sent too early real time
        // to finish, so that HasPulled would show it.
        rig.Advance(9);
        rig.Settle(3);
        Assert.False(service.HasPulled);

        rig.Advance(1);
        Assert.True(rig.StepUntil(() => service.HasPulled));
        string friendCode = service.UserKey;
        long userId = service.UserId;
        // Eight characters, capital letters or the digits 2 to 9, so 0 and 1 do not occur in a
        // code.
        Assert.Matches("^[A-Z2-9]{8}$", friendCode);
        Assert.True(userId > 0);

        server.Restart();
        // The address is taken anew from the restarted server, before the new run's service starts
        // and pulls from it.
        ZedrinServerUrl.ServerAddress = server.WebServiceAddress;
        rig.Restart(TimeSpan.FromHours(1));
        DUNWebService again = rig.Start();
        // Checked before any pull, so this code comes from the game's own storage; the check after
        // the pull shows that the server still agrees.
        Assert.Equal(friendCode, again.UserKey);
        rig.Advance(10);
        Assert.True(rig.StepUntil(() => again.HasPulled));

        Assert.Equal(friendCode, again.UserKey);
        Assert.Equal(userId, again.UserId);
        Assert.Equal(2, again.SessionsPlayed);
    }

    [Fact]
    public void Queued_cash_gold_and_cranes_arrive_with_the_next_pull_once()
    {
        using var server = new InProcessGameServer();
        using var rig = new WebServiceRig(server.WebServiceAddress);
        // The crane manager must exist before the pull that brings cranes. It starts with five
        // permanent ones, so a total of 7 from the server leaves 7 - 5 = 2 gold cranes.
        DUNBuilderManager cranes = rig.AddCranes();
        DUNWebService service = rig.Start();
        int pulls = 0;
        // HasPulled cannot tell a second pull from the first, so completed pulls are counted.
        service.PullRequestCompleted += () => pulls++;
        rig.Advance(10);
        Assert.True(rig.StepUntil(() => pulls == 1));

        server.Operator("queue", service.UserKey, "C1000,G50");
        server.Operator("cranes", service.UserKey, "7");
        service.ForcePullRequest();
        Assert.True(rig.StepUntil(() => pulls == 2));
        // The third pull is the check for "once": a delivery granted again would make 2000 Cash
        // and 100 Gold.
        service.ForcePullRequest();
        Assert.True(rig.StepUntil(() => pulls == 3));

        Assert.Equal(1000m, service.Undelivered.GetValue("Cash"));
        Assert.Equal(50m, service.Undelivered.GetValue("Gold"));
        Assert.Equal(7, cranes.CraneCount);
        Assert.Equal(2, cranes.GoldCraneCount);
    }

    [Fact]
    public void A_delivery_whose_reply_never_reached_the_game_arrives_with_the_next_run_and_is_removed_once_confirmed()
    {
        using var server = new InProcessGameServer();
        using var rig = new WebServiceRig(server.WebServiceAddress);
        DUNWebService service = rig.Start();
        rig.Advance(10);
        Assert.True(rig.StepUntil(() => service.HasPulled));
        server.Operator("queue", service.UserKey, "XP500,G50");

        // A pull of this device whose reply is lost on the way: the server must not count it as delivered.
        using (var http = new HttpClient())
        {
            // The request carries the rig's device id and the player's code, so the server answers
            // it as this game's pull. Its field of delivered ids is empty and so confirms nothing.
            var lost = new FormUrlEncodedContent([new("uid", "rig-device"), new("userKey", service.UserKey), new("userId", "-1"), new(DUNWebService.DeliveredField, "")]);
            using HttpResponseMessage reply = http.Send(new HttpRequestMessage(HttpMethod.Post, server.WebServiceAddress + "/rova-loc/userprops.php") { Content = lost });
            Assert.True(reply.IsSuccessStatusCode);
        }
        // A new run five minutes later asks at its start.
        rig.Restart(TimeSpan.FromMinutes(5));
        service = rig.Start();
        rig.Advance(10);
        Assert.True(rig.StepUntil(() => service.HasPulled));
        // The server has now handed out both amounts twice, but the game saw only one of the
        // replies and holds them once.
        Assert.Equal((500m, 50m), (service.Undelivered.GetValue("XP"), service.Undelivered.GetValue("Gold")));
        // "XP500,G50" is queued as two deliveries, each with an id of its own.
        Assert.Equal(2, service.GrantedDeliveries.Count);
        // Granted and saved: the ids are on disk with the amounts, as the next start reads them.
        Dictionary<string, string>? stored = Persistence.FreshProcess.LoadGameMap(rig.Scheduler.Clocks.DataFolder, WebServiceRig.StorageKey);
        Assert.Equal(string.Join(",", service.GrantedDeliveries), stored![DUNWebService.DeliveredIdsKey]);

        // This pull reports the granted ids, after which the game forgets them. The wait also
        // covers IsRequesting, so the request is over before the server's database is read.
        service.ForcePullRequest();
        Assert.True(rig.StepUntil(() => service.GrantedDeliveries.Count == 0 && !service.IsRequesting));
        Assert.Equal((500m, 50m), (service.Undelivered.GetValue("XP"), service.Undelivered.GetValue("Gold")));
        Assert.Empty(server.Database.PendingDeliveries(server.Database.FindByFriendCode(service.UserKey)!.Id, "undelivered", 50));
    }

    [Fact]
    public void Server_properties_and_a_redeemed_gift_code_reach_the_game()
    {
        using var server = new InProcessGameServer();
        server.Operator("set-property", "succf", "50%");
        server.Operator("make-gift-code", "SPRING", "C500,G10");
        using var rig = new WebServiceRig(server.WebServiceAddress);
        DUNWebService service = rig.Start();
        rig.Advance(10);
        Assert.True(rig.StepUntil(() => service.HasPulled));
        // The code was made as "SPRING" and is redeemed as "spring": case makes no difference.
        Stage.WebRequest redeem = service.RedeemCode("spring");
        // Null means that the callback has not run, so even an empty reply would end the wait
        // below.
        string? reply = null;

        service.SendWebRequest(redeem, () => reply = redeem.Text);

        Assert.True(rig.StepUntil(() => reply != null));
        Assert.Equal("50%", service.GetApiProperty("succf"));
        // The reward is parsed from the text of the redeem reply itself and not read from the
        // service's undelivered amounts.
        Currencies reward = DUNWebService.ParseCurrencies(reply, out _);
        Assert.Equal((500m, 10m), (reward.GetValue("Cash"), reward.GetValue("Gold")));
    }
}
