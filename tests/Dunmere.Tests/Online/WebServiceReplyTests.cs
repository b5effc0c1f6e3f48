/*
 * Feeds reply texts straight to the service's HandleReply and checks the fields, stored state,
 * crane counts and reports that result. The service is started with load: false and no HTTP
 * exchange takes place, so the rig's address is never contacted. Replies handled in a row act on
 * the same service, which lets the tests tell values that are replaced from those that add up or
 * stay.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Online;

/// <summary>What a good pull reply does to the service, handed to it directly.</summary>
public class WebServiceReplyTests
{
    [Fact]
    public void The_service_keys_set_their_fields_and_the_whole_reply_becomes_the_properties()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        DUNWebService service = rig.Start(load: false);
        DateTime now = rig.Wall.UtcNow;

        service.HandleReply("""
            userKey = ABC
            userId = 42
            undelivered = C100,G5
            friendrewards = G3,B9
            update_available = TRUE
            saletype = gold
            saleseconds = 3600
            offerwall = wall
            pricepointPrefix = p2
            daysPlayed = 4
            specials = x,,y
            currency = EUR
            is_cheater = false
            newBuildings = house
            video_speedup_building_enabled = true
            video_speedup_building_max_gold_cost = 7
            video_speedup_building_min_seconds = 30
            succf = 50%
            """);

        Assert.Equal(("ABC", 42L), (service.UserKey, service.UserId));
        Assert.Equal(100m, service.Undelivered.GetValue("Cash"));
        Assert.Equal(5m, service.Undelivered.GetValue("Gold"));
        Assert.Equal(3m, service.FriendRewards.GetValue("Gold"));
        Assert.True(service.UpdateAvailable);
        Assert.Equal("gold", service.Sale);
        // The sale length is turned into an end time: 3600 seconds after the rig's clock, which
        // does not move during the test.
        Assert.Equal(now.AddHours(1), service.SaleExpiry);
        Assert.Equal(("wall", "p2", 4, "EUR"), (service.Offerwall, service.PricepointPrefix, service.DaysPlayed, service.Currency));
        // The empty part between the two commas is kept, so positions in the list stay as the
        // server sent them.
        Assert.Equal(["x", "", "y"], service.Specials);
        Assert.Equal(["house"], service.NewBuildings);
        // The reply has no useBadge line, so this is the value used when the key is absent.
        Assert.True(service.UseBadge);
        Assert.Equal((true, 7, 30), (service.VideoSpeedupEnabled, service.VideoSpeedupMaxCurrency, service.VideoSpeedupMinSeconds));
        Assert.Equal("50%", service.GetApiProperty("succf"));
        // All 18 lines count, including the ones that also set a field of their own.
        Assert.Equal(18, service.Properties.Count);
        Assert.Contains(("user_key", "ABC"), rig.Properties);
        Assert.True(service.HasPulled);
    }

    [Fact]
    public void A_later_reply_replaces_the_properties_and_clears_a_missing_friend_code()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        DUNWebService service = rig.Start(load: false);
        service.HandleReply("userKey = ABC\nsuccf = 50%\nuseBadge = false\ndaysPlayed = 3\n");

        // The second reply leaves out userKey, succf and useBadge and holds two numbers that
        // cannot be read. Missing keys fall back to their defaults, so the badge returns to true,
        // while an unreadable daysPlayed keeps the earlier 3.
        service.HandleReply("daysPlayed = many\nuserId = x\n");

        Assert.Equal("", service.UserKey);
        Assert.Equal(-1, service.UserId);
        Assert.Equal(3, service.DaysPlayed);
        Assert.True(service.UseBadge);
        Assert.False(service.HasApiProperty("succf"));
        Assert.Equal("", service.GetApiProperty("succf"));
    }

    [Fact]
    public void The_cheater_value_is_reported_once_per_change_and_never_when_unset()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        DUNWebService service = rig.Start(load: false);

        service.HandleReply("cheater_value = 2\n");
        service.HandleReply("cheater_value = 2\n");
        service.HandleReply("cheater_value = -1\n");
        service.HandleReply("cheater_value = lots\n");
        service.HandleReply("cheater_value = 3\n");

        // Five replies give two reports: the repeated 2 is not a change, -1 means unset, and
        // "lots" cannot be parsed and logs the single exception. The bad value does not stop the
        // following 3 from being reported.
        Assert.Equal([("cheater", "2"), ("cheater", "3")], rig.Properties.Where(p => p.Name == "cheater"));
        Assert.Single(rig.Log.Of(LogType.Exception));
    }

    /// <summary>
    /// The B-value is a total and not an addition: B7 turns the 5 permanent cranes into 7, not 12.
    /// B3 and B16 are refused with an error and leave 5, B15 is still accepted, and B0 changes
    /// nothing without an error. Hired cranes don't count towards the total, so B7 with one hired
    /// gives 7 permanent and a maximum of 8.
    /// </summary>
    [Theory]
    [InlineData("B3", 0, 5, "B-value from ParseCurrencies is bad (3).")]
    [InlineData("B16", 0, 5, "B-value from ParseCurrencies is bad (16).")]
    [InlineData("B7", 0, 7, null)]
    [InlineData("B0", 0, 5, null)]
    [InlineData("B5", 0, 5, null)]
    [InlineData("B7", 1, 7, null)]
    [InlineData("C10,B15", 2, 15, null)]
    public void The_undelivered_crane_value_is_the_total_of_permanent_cranes(string undelivered, int hired, int permanent, string? error)
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        DUNBuilderManager cranes = rig.AddCranes();
        // Hired cranes expire a day later, so they are still active when the reply is handled.
        for (int i = 0; i < hired; i++)
            cranes.AddExpirableCrane(rig.Wall.UtcNow.AddDays(1));
        DUNWebService service = rig.Start(load: false);

        service.HandleReply("undelivered = " + undelivered + "\n");

        Assert.Equal(permanent, cranes.CraneCount);
        // Five cranes are the base count, and those above it are counted as gold cranes.
        Assert.Equal(permanent - 5, cranes.GoldCraneCount);
        Assert.Equal(permanent + hired, cranes.MaxBuildCount);
        Assert.Equal(error, rig.Errors.SingleOrDefault());
    }

    [Fact]
    public void Undelivered_currencies_add_up_over_pulls_and_arrive_without_a_crane_manager()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        DUNWebService service = rig.Start(load: false);

        service.HandleReply("undelivered = G5,B7\n");
        service.HandleReply("undelivered = G2\n");

        // Gold adds up over the two replies, 5 + 2 = 7. The 7 in the error below is the crane
        // total from the first reply, which cannot be applied without a manager but does not hold
        // back the gold.
        Assert.Equal(7m, service.Undelivered.GetValue("Gold"));
        Assert.Equal("Received undelivered B-value of 7, but we have no Builder Manager.", rig.Errors.Single());
        service.ClearUndelivered();
        Assert.True(service.Undelivered.IsEmpty());
        // Clearing must reach the stored copy too, or the amounts would return when the state is
        // next loaded.
        Assert.Equal(new Currencies(), WebServiceRig.Stored!["undelivered"] as Currencies);
    }

    [Fact]
    public void Each_good_pull_saves_the_state_to_disk_before_raising_the_event()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        DUNWebService service = rig.Start(load: false);
        object? storedWhenRaised = null;
        // Reads the storage inside the handler, at the moment the event is raised. Checking after
        // HandleReply returns would not show whether saving came first.
        service.PullRequestCompleted += () => storedWhenRaised = WebServiceRig.Stored?["lastResponse"];

        service.HandleReply("userKey = ABC\n");

        Assert.Equal("userKey = ABC\n", storedWhenRaised);
        Assert.Equal("ABC", WebServiceRig.PlayerRoot["userKey"]);
    }
}
