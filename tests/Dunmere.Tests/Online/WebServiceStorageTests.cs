/*
 * Checks what the web service keeps between runs, by feeding reply text straight to HandleReply,
 * so no test here needs an answering server. A test starts the service on a rig, changes its
 * state, and then reads it from the service, from the storage roots or, after Restart, from a
 * second service over the same data folders. State is spread over three storage lifecycles: the
 * service's own dictionary in Game, the player's identity and seen tokens in Player, and the
 * referrer in Forever. Older saves are imitated through the seed argument of Start, which must
 * fill the dictionary before the service deserializes.
 */
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Online;

public class WebServiceStorageTests
{
    [Fact]
    public void A_fresh_install_counts_session_one_saves_it_at_once_reports_it_and_starts_pulling()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");

        DUNWebService service = rig.Start();

        Assert.True(service.Deserialized);
        Assert.Equal(1, service.SessionsPlayed);
        // Read back by a new process while this one still runs, with no save at quitting: the count
        // was written to disk when it was counted.
        Dictionary<string, string>? onDisk = DunmereTests.Persistence.FreshProcess.LoadGameMap(VARNE.Storage.Storage.StoragePath, WebServiceRig.StorageKey);
        Assert.Equal("1", onDisk!["sessionsPlayed"]);
        // The marker for "no pull yet" is stored as text, so the expected text is formatted with
        // the invariant culture and does not depend on the machine's settings.
        Assert.Equal(DUNWebService.NeverPulled.ToString(System.Globalization.CultureInfo.InvariantCulture), onDisk["lastRequest"]);
        // The session figures are reported from the second session on.
        Assert.Equal(["session"], rig.Events);
        // The fake clock stands still, so one frame leaves the pull loop in its first wait and
        // nothing is sent.
        rig.Pass();
        Assert.True(service.IsWaiting);

        rig.Restart(TimeSpan.FromMinutes(5));
        // The event list belongs to the rig and outlives Restart; without clearing, the first
        // run's "session" would be counted in the second run's list.
        rig.Events.Clear();
        Assert.Equal(2, rig.Start().SessionsPlayed);
        Assert.Equal(["session", "session_stats"], rig.Events);
        rig.Restart(TimeSpan.FromMinutes(5));
        Assert.Equal(3, rig.Start().SessionsPlayed);
    }

    [Fact]
    public void What_a_pull_set_is_read_back_after_a_restart()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        DUNWebService service = rig.Start();
        // Amounts use a letter and a number: C100 is read back below as 100 Cash and G3 as 3 Gold.
        service.HandleReply("""
            userKey = ABC
            userId = 42
            undelivered = C100
            friendrewards = G3
            saletype = gold
            saleseconds = 60
            offerwall = wall
            specials = a,b
            newBuildings = house
            pricepointPrefix = p2
            daysPlayed = 4
            currency = EUR
            is_cheater = true
            useBadge = false
            video_speedup_building_enabled = true
            video_speedup_building_max_gold_cost = 7
            video_speedup_building_min_seconds = 30
            succf = 50%
            """);
        // The reply gives a duration of 60 seconds, but what must survive is the resulting point
        // in time. The hour the game is closed is longer than the sale, so an expiry worked out
        // again at loading would differ from this one.
        DateTime expiry = service.SaleExpiry;
        long pulledAt = service.LastPullTime;

        rig.Restart(TimeSpan.FromHours(1));
        DUNWebService loaded = rig.Start();

        Assert.Equal(("ABC", 42L), (loaded.UserKey, loaded.UserId));
        Assert.Equal(100m, loaded.Undelivered.GetValue("Cash"));
        Assert.Equal(3m, loaded.FriendRewards.GetValue("Gold"));
        Assert.Equal(("gold", expiry, "wall", "p2", 4, "EUR"), (loaded.Sale, loaded.SaleExpiry, loaded.Offerwall, loaded.PricepointPrefix, loaded.DaysPlayed, loaded.Currency));
        Assert.Equal(["a", "b"], loaded.Specials);
        Assert.Equal(["house"], loaded.NewBuildings);
        Assert.True(loaded.IsCheater);
        Assert.False(loaded.UseBadge);
        Assert.Equal((true, 7, 30), (loaded.VideoSpeedupEnabled, loaded.VideoSpeedupMaxCurrency, loaded.VideoSpeedupMinSeconds));
        Assert.Equal(pulledAt, loaded.LastPullTime);
        Assert.Equal("50%", loaded.GetApiProperty("succf"));
        // The stored answers are back, yet HasPulled tells only of the current run, which has not
        // pulled.
        Assert.False(loaded.HasPulled);
        Assert.Equal(2, loaded.SessionsPlayed);
    }

    [Fact]
    public void An_empty_friend_code_and_a_negative_user_id_leave_the_player_root()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        DUNWebService service = rig.Start();
        service.HandleReply("userKey = ABC\nuserId = 42\n");
        Assert.Equal(42L, WebServiceRig.PlayerRoot["userId"]);

        // After a reply that names neither key, both entries must be gone: -1 stands for no user
        // id, and the friend code of the earlier reply is not carried on.
        service.UserId = -1;
        service.HandleReply("succf = 1\n");

        Assert.False(WebServiceRig.PlayerRoot.ContainsKey("userKey"));
        Assert.False(WebServiceRig.PlayerRoot.ContainsKey("userId"));
    }

    [Fact]
    public void An_older_save_is_read_with_its_properties_moved_tokens_and_damaged_values_skipped()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        // The seed mixes an older layout (the raw reply text, tokens beside the other values) with
        // values that cannot be parsed, to show that one bad entry does not stop the rest from
        // loading.
        DUNWebService service = rig.Start(seed: stored =>
        {
            stored["lastResponse"] = "succf = 50%\n";
            stored["specials"] = "x,,y";
            stored["adjust_tokens_seen"] = new List<object?> { "a", "b" };
            stored["saleExpiry"] = "not a date";
            stored["sessionsPlayed"] = "many";
            stored["cheater_value"] = 2;
            stored["UserKeySentToFirebase"] = "kept";
        });

        Assert.Equal("50%", service.GetApiProperty("succf"));
        // Empty parts are kept when the list is split, so "x,,y" gives three entries and not two.
        Assert.Equal(["x", "", "y"], service.Specials);
        Assert.Equal(DateTime.MaxValue, service.SaleExpiry);
        // "many" is no number, so counting begins at zero and this start makes it 1; the warning
        // checked below names the key.
        Assert.Equal(1, service.SessionsPlayed);
        var events = (Dictionary<string, object?>)WebServiceRig.PlayerRoot[DUNWebService.EventStorageKey]!;
        Assert.Equal(new List<object?> { "a", "b" }, events[DUNWebService.AdjustKey]);
        Assert.False(WebServiceRig.Stored!.ContainsKey("adjust_tokens_seen"));
        Assert.Equal("kept", WebServiceRig.Stored["UserKeySentToFirebase"]);
        Assert.Contains(rig.Warnings, w => w.Contains("\"sessionsPlayed\"", StringComparison.Ordinal));

        // The stored value is already 2, so a reply repeating 2 is no change and reports no
        // "cheater" property.
        service.HandleReply("cheater_value = 2\n");
        Assert.DoesNotContain(rig.Properties, p => p.Name == "cheater");
    }

    [Fact]
    public void The_pull_s_attribution_tokens_reach_their_handler_beside_the_tokens_moved_from_an_older_save()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        var fresh = new List<string>();
        void OnNew(string token) => fresh.Add(token);
        // The event is static and would keep calling this test's handler in later tests, hence the
        // removal in the finally block.
        ZedrinServerEventHandler.RecievedNewNonRegisteredEventToken += OnNew;
        try
        {
            DUNWebService service = rig.Start(seed: stored => stored["adjust_tokens_seen"] = new List<object?> { "a", "b" });
            // With a and b moved over from the old save as seen, only c of "a,b,c" is new. The
            // reply after it names no tokens and must neither announce c again nor clear the seen
            // list.
            service.HandleReply("adjust_tokens = a,b,c\nadjust_registered_token = a\n");
            service.HandleReply("userKey = ABC\n");
        }
        finally
        {
            ZedrinServerEventHandler.RecievedNewNonRegisteredEventToken -= OnNew;
        }

        Assert.Equal(["c"], fresh);
        Assert.Equal(["a", "b", "c"], ZedrinServerEventHandler.SeenTokens);
    }

    [Fact]
    public void Tokens_already_in_the_new_place_are_overwritten_with_an_error()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        // The new place has to be filled before Start, because the tokens are moved while the
        // service loads.
        WebServiceRig.PlayerRoot[DUNWebService.EventStorageKey] = new Dictionary<string, object?> { [DUNWebService.AdjustKey] = new List<object?> { "old" } };

        rig.Start(seed: stored => stored["adjust_tokens_seen"] = new List<object?> { "a" });

        var events = (Dictionary<string, object?>)WebServiceRig.PlayerRoot[DUNWebService.EventStorageKey]!;
        // The list from the old place replaces the one in the new place; the two are not merged.
        Assert.Equal(new List<object?> { "a" }, events[DUNWebService.AdjustKey]);
        Assert.Equal("Impossible! Old place still contained zedrinserverEventStorage, but new place as well!", rig.Errors.Single());
    }

    [Fact]
    public void The_referrer_is_asked_of_the_device_until_a_non_empty_one_is_stored()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        // Without loading, the pull loop does not start and the test only reads the property.
        DUNWebService service = rig.Start(load: false);

        // An empty answer must not be stored, or the real referrer set next would never be picked
        // up.
        Assert.Equal("", service.Referrer);
        rig.Bindings.Referrer = "utm_source=shop";
        Assert.Equal("utm_source=shop", service.Referrer);
        rig.Bindings.Referrer = "utm_source=other";
        // Once a non-empty value is stored, the device's later answer no longer counts.
        Assert.Equal("utm_source=shop", service.Referrer);
        Assert.Equal("utm_source=shop", VARNE.Storage.Storage.Get(StorageLifecycle.Forever)!.Root["Referrer"]);
    }
}
