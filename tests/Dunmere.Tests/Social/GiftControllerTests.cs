/*
 * Tests GiftController and the SendingTime texts it stores. A send is noted in two maps from
 * friend to time, Sent in the account's uploaded store and DeviceSent in the device's dictionary,
 * and both take part in the limits. Incoming gifts are messages filtered by friendship and by the
 * list of claimed gifts, which is uploaded too. Player bundles the controllers of one account, and
 * SocialRig supplies the in-process server and the wall clock that the tests move by hand.
 */
using VARNE.Cloud;

namespace DunmereTests.Social;

public class GiftControllerTests
{
    sealed class Player
    {
        /// <summary>
        /// Two players given the same device dictionary act as two accounts on one device. A
        /// messagesUrl redirects only the messages, so uploads and the inbox can fail while friends
        /// keep working. Without stores the account starts with an empty local store.
        /// </summary>
        public Player(SocialRig rig, CloudAccount account, Dictionary<string, object?> device, string? messagesUrl = null, Dictionary<string, object?>? stores = null)
        {
            Account = account;
            Messages = rig.Messages(account, messagesUrl);
            Friends = rig.Friends(account);
            Gifts = new GiftController(new VMPStorageController(Messages, account, stores ?? []), Messages, account, Friends, device);
        }

        public CloudAccount Account { get; }

        public MessageController Messages { get; }

        public FriendsController Friends { get; }

        public GiftController Gifts { get; }

        public Friend AsFriend => new(Account.PlayerUuid, Account.PlayerName, []);
    }

    /// <summary>
    /// The last refresh is needed because the acceptance happens on b's side: until a refreshes, b
    /// is missing from a's friends and a's inbox would leave out b's gifts.
    /// </summary>
    static void MakeFriends(SocialRig rig, Player a, Player b)
    {
        Assert.Null(rig.Run(a.Friends.Invite(b.Account.PlayerName)));
        Assert.Null(rig.Run(b.Friends.RefreshLists()));
        Assert.Null(rig.Run(b.Friends.Accept(b.Friends.Invites.Single(f => f.AccountUuid == a.Account.PlayerUuid))));
        Assert.Null(rig.Run(a.Friends.RefreshLists()));
    }

    /// <summary>
    /// A null result means the gift was sent.
    /// </summary>
    static GiftErrors? Send(SocialRig rig, Player from, IGift gift, Player to) => rig.Run<CloudRequest<GiftErrors?>>(from.Gifts.SendGift(gift, to.AsFriend)).Error;

    [Fact]
    public void Sends_are_limited_per_account_device_and_friend_within_24_hours()
    {
        using var rig = new SocialRig();
        // The limits are measured from the time of each send, so the clock is set by hand from
        // here on.
        rig.Game.Wall.SetLocal(new DateTime(2026, 12, 17, 9, 0, 0));
        var device = new Dictionary<string, object?>();
        var ada = new Player(rig, rig.Account("Harbour Ada"), device);
        var adaTwin = new Player(rig, rig.Account("Harbour Twin"), device);
        Player[] friends = [.. Enumerable.Range(1, 6).Select(i => new Player(rig, rig.Account("Friend " + i), []))];
        // The first number is the currency amount of a gift; the second is how many sends are
        // allowed within 24 hours.
        ada.Gifts.SetGiftVariables(10, 3);
        adaTwin.Gifts.SetGiftVariables(10, 3);
        Assert.Equal(10, ada.Gifts.GiftCurrencyAmount);

        Assert.Null(Send(rig, ada, new Gift("g1", "Harbour Ada", "Cash", 10), friends[0]));
        // The same friend again, from the same account or another on this device: refused until a day has passed.
        Assert.Equal(GiftErrors.MaxReached, Send(rig, ada, new Gift("g2", "Harbour Ada", "Cash", 10), friends[0]));
        Assert.Equal(GiftErrors.MaxReached, Send(rig, adaTwin, new Gift("t1", "Harbour Twin", "Cash", 10), friends[0]));
        Assert.Null(Send(rig, ada, new Gift("g3", "Harbour Ada", "Cash", 10), friends[1]));
        rig.Game.Wall.SetLocal(new DateTime(2026, 12, 17, 15, 0, 0));
        // The third send on this device. Ada has made two and the twin one, so it is the device
        // map that reaches the limit of 3.
        Assert.Null(Send(rig, adaTwin, new Gift("t2", "Harbour Twin", "Cash", 10), friends[2]));
        // Three sends on this device: every friend is refused now, after the store was uploaded, and nothing goes out.
        long messages = rig.Server.Database.MessageCount();
        Assert.All(friends, f => Assert.False(ada.Gifts.CanSendGift(f.AsFriend)));
        Assert.Equal(GiftErrors.MaxReached, Send(rig, ada, new Gift("g4", "Harbour Ada", "Cash", 10), friends[3]));
        Assert.Equal(messages, rig.Server.Database.MessageCount());
        // Ada sent twice, yet her store is a single message, because the second upload updates the
        // first.
        Assert.Single(rig.Run(ada.Messages.Inbox(GiftController.StorageKey)).Result);

        // Written in the 24-hour form: the afternoon send reads back as the afternoon.
        Assert.Equal("2026-12-17T15:00:00.000+00:00", adaTwin.Gifts.DeviceSent[friends[2].Account.PlayerUuid]);
        // One second short of 24 hours after the 9:00 sends. This friend has received nothing, so
        // it is the device limit that refuses.
        rig.Game.Wall.SetLocal(new DateTime(2026, 12, 18, 8, 59, 59));
        Assert.False(ada.Gifts.CanSendGift(friends[4].AsFriend));
        // Exactly 24 hours is enough: the two morning sends expire at this moment.
        rig.Game.Wall.SetLocal(new DateTime(2026, 12, 18, 9, 0, 0));
        Assert.True(ada.Gifts.CanSendGift(friends[0].AsFriend));
        // The expired entries have been removed from the maps, not just ignored. The 15:00 send is
        // left on the device, and Ada's own map is empty because that send was the twin's.
        Assert.Equal([friends[2].Account.PlayerUuid], ada.Gifts.DeviceSent.Keys);
        Assert.Empty(ada.Gifts.Sent);
        // The same edge for the afternoon send: 23:59:59 after it the friend is refused, and one
        // second later allowed.
        rig.Game.Wall.SetLocal(new DateTime(2026, 12, 18, 14, 59, 59));
        Assert.False(adaTwin.Gifts.CanSendGift(friends[2].AsFriend));
        rig.Game.Wall.SetLocal(new DateTime(2026, 12, 18, 15, 0, 0));
        Assert.True(adaTwin.Gifts.CanSendGift(friends[2].AsFriend));
    }

    [Fact]
    public void The_sending_records_are_read_back_by_a_fresh_process_from_the_owners_save()
    {
        using var rig = new SocialRig();
        rig.Game.Wall.SetLocal(new DateTime(2026, 12, 17, 15, 4, 5));
        Dictionary<string, object?> saved = VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Root;
        // Both dictionaries are hung in the save's root before the controllers use them, so what
        // the controllers record lands in the save without being copied there.
        var stores = new Dictionary<string, object?>();
        var device = new Dictionary<string, object?>();
        (saved["social"], saved["device"]) = (stores, device);
        var ada = new Player(rig, rig.Account("Harbour Ada"), device, stores: stores);
        var bo = new Player(rig, rig.Account("Bay Bo"), []);
        Assert.Null(Send(rig, ada, new Gift("g1", "Harbour Ada", "Cash", 5), bo));
        VARNE.Storage.Storage.SaveAll();

        string expected = "2026-12-17T15:04:05.000+00:00";
        // The path follows the nesting of the save: the account's uuid, then the store's key, then
        // the map of sends inside it.
        Dictionary<string, string> sent = DunmereTests.Persistence.FreshProcess.LoadGameMap(VARNE.Storage.Storage.StoragePath,
            $"social/{ada.Account.PlayerUuid}/{GiftController.StorageKey}/{GiftController.SentKey}")!;
        Assert.Equal(expected, sent[bo.Account.PlayerUuid]);
        Dictionary<string, string> onDevice = DunmereTests.Persistence.FreshProcess.LoadGameMap(VARNE.Storage.Storage.StoragePath, "device/" + GiftController.DeviceSentKey)!;
        Assert.Equal(expected, onDevice[bo.Account.PlayerUuid]);
    }

    /// <summary>
    /// In the old form the hour runs from 01 to 12 with no half of the day, so 12:30 reads as 0:30
    /// and 03:04 as the morning. The new form carries its offset: 15:04 at +01:00 is 14:04 UTC.
    /// </summary>
    [Theory]
    [InlineData("12/17/2026 12:30:00.000", 2026, 12, 17, 0, 30, 0)]
    [InlineData("12/17/2026 03:04:05.006", 2026, 12, 17, 3, 4, 5)]
    [InlineData("2026-12-17T15:04:05.006+01:00", 2026, 12, 17, 14, 4, 5)]
    public void Sending_times_read_the_24_hour_form_and_the_old_12_hour_texts(string text, int year, int month, int day, int hour, int minute, int second)
    {
        // The old texts have no offset, so the clock is pinned to keep the expected UTC times from
        // depending on the machine.
        using var clock = new DunmereTests.Core.Scheduling.FakeWallClock(new DateTime(2026, 12, 17, 0, 0, 0));
        Assert.True(SendingTime.TryRead(text, out DateTimeOffset at));
        // Cuts the reading down to whole seconds, since two of the texts carry 6 milliseconds that
        // the expected values leave out.
        Assert.Equal(new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc), at.UtcDateTime.AddTicks(-(at.UtcDateTime.Ticks % TimeSpan.TicksPerSecond)));
    }

    [Fact]
    public void A_send_is_written_in_the_24_hour_form_whatever_the_language()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // This culture uses a different calendar by default, so a write that followed the
            // current culture would not give the year 2026.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            var at = new DateTimeOffset(2026, 12, 17, 15, 4, 5, 6, TimeSpan.FromHours(1));
            Assert.Equal("2026-12-17T15:04:05.006+01:00", SendingTime.Write(at));
        }
        finally
        {
            // Restored even when the assertion fails, so later tests on this thread don't inherit
            // the culture.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_inbox_keeps_unclaimed_gifts_from_friends_only_and_claims_are_withdrawn_when_their_upload_fails()
    {
        using var rig = new SocialRig();
        var ada = new Player(rig, rig.Account("Harbour Ada"), []);
        var bo = new Player(rig, rig.Account("Bay Bo"), []);
        var cy = new Player(rig, rig.Account("Cove Cy"), []);
        var stranger = new Player(rig, rig.Account("Mallory Quay"), []);
        MakeFriends(rig, ada, bo);
        MakeFriends(rig, ada, cy);

        Assert.Null(Send(rig, bo, new Gift("b1", "Bay Bo", "Cash", 5), ada));
        // A gift that claims another sender's name: the name shown is the friend's own.
        Assert.Null(Send(rig, cy, new Gift("c1", "Bay Bo", "Gold", 1), ada));
        Assert.Null(Send(rig, stranger, new Gift("s1", "Bay Bo", "Gold", 100), ada));
        // Sent as a plain message, past SendGift. Ada is not in her own friends list, so the inbox
        // has to leave it out.
        Assert.Null(rig.Run(ada.Messages.SendMessage(new Message(ada.Account.PlayerUuid, "Gift", new Gift("self", "Harbour Ada", "Gold", 9).ToStorage()))));
        Assert.Null(Send(rig, bo, new Gift("b2", "Bay Bo", "Cash", 5), cy));

        var inbox = rig.Run(ada.Gifts.Inbox());
        Assert.Null(inbox.Error);
        // Only b1 and c1 remain: the stranger's gift and Ada's own are dropped, and b2 went to Cy.
        // The sender's name comes from the friends list, so c1 shows Cove Cy although the gift
        // says Bay Bo.
        Assert.Equal([("b1", "Bay Bo", 5L), ("c1", "Cove Cy", 1L)], inbox.Result.Select(g => (g.GiftId, g.SenderName, g.Amount)));
        // Inbox hands out the controller's own list, the same object as Gifts.
        Assert.Same(ada.Gifts.Gifts, inbox.Result);

        // b1 is listed twice to show that one call claims it only once.
        List<IGift> twice = [inbox.Result[0], inbox.Result[0], inbox.Result[1]];
        var claim = rig.Run(ada.Gifts.ClaimGifts(twice));
        Assert.Null(claim.Error);
        Assert.Equal(["b1", "c1"], claim.Result.Select(g => g.GiftId));
        Assert.Empty(rig.Run(ada.Gifts.Inbox()).Result);
        long messages = rig.Server.Database.MessageCount();
        // Both gifts are already claimed, so nothing is granted and no new message appears.
        Assert.Empty(rig.Run(ada.Gifts.ClaimGifts(twice)).Result);
        Assert.Equal(messages, rig.Server.Database.MessageCount());

        // Claims whose upload fails are withdrawn: the caller grants nothing and may claim again.
        var offline = new Player(rig, ada.Account, [], SocialRig.Nowhere);
        // Claimed before the failing call, so the withdrawal has to leave it in place.
        offline.Gifts.Claimed.Add("earlier");
        var failed = rig.Run(offline.Gifts.ClaimGifts([new Gift("n1", "Bay Bo", "Cash", 1), new Gift("n2", "Bay Bo", "Cash", 1)]));
        Assert.Equal(MessageErrors.GeneralError, failed.Error);
        Assert.Equal(["earlier"], offline.Gifts.Claimed);
        // With the same unreachable address, the inbox reports NoInternet where the claim above
        // reported GeneralError.
        Assert.Equal(GiftErrors.NoInternet, rig.Run(offline.Gifts.Inbox()).Error);
    }

    [Fact]
    public void A_claim_refused_by_a_newer_copy_leaves_the_other_devices_claims_standing()
    {
        using var rig = new SocialRig();
        CloudAccount ada = rig.Account("Harbour Ada");
        MessageController messages = rig.Messages(ada);
        var interposed = new InterposedMessages(messages);
        // Only the store goes through the interposed messages, so the hook touches the upload of
        // claims and not the gifts themselves.
        var gifts = new GiftController(new VMPStorageController(interposed, ada, []), messages, ada, rig.Friends(ada), []);
        // Creates the stored message, so the next claim is an update and triggers the hook.
        Assert.Null(rig.Run(gifts.ClaimGifts([new Gift("g0", "Bay Bo", "Cash", 1)])).Error);
        // Runs after this upload has listed the message and before it updates it. The other
        // device's write makes the listed version outdated, and the server then refuses the
        // update.
        interposed.BeforeUpdate = listed => rig.Server.Database.UpdateMessage(listed.MessageUuid, listed.Version, """{"Claimed_Gifts": ["g0", "g1"]}""");
        var claim = rig.Run(gifts.ClaimGifts([new Gift("g1", "Bay Bo", "Cash", 1), new Gift("g2", "Bay Bo", "Cash", 1)]));
        Assert.Equal(MessageErrors.GeneralError, claim.Error);
        // g1 stays because the newer copy contains it, while g2, which only this call added, is
        // withdrawn.
        Assert.Equal(["g0", "g1"], gifts.Claimed);
    }

    [Fact]
    public void A_send_that_fails_records_nothing()
    {
        using var rig = new SocialRig();
        var device = new Dictionary<string, object?>();
        var ada = new Player(rig, rig.Account("Harbour Ada"), device);
        var bo = new Player(rig, rig.Account("Bay Bo"), []);
        // From here each token request of this account fails, so the send stops before a message
        // is stored.
        ada.Account.TokenError = PlayernameErrors.LostValidRefreshToken;
        Assert.Equal(GiftErrors.PlayernamesNotLoggedIn, Send(rig, ada, new Gift("g", "Harbour Ada", "Cash", 5), bo));
        Assert.Empty(ada.Gifts.Sent);
        Assert.Empty(ada.Gifts.DeviceSent);
        Assert.Equal(0, rig.Server.Database.MessageCount());
        Assert.Equal(GiftErrors.PlayernamesNotLoggedIn, rig.Run<CloudRequest<GiftErrors?>>(ada.Gifts.RefreshOutbox()).Error);
    }

    /// <summary>
    /// The cast values 2 and 9 both come out as GeneralError, so a code the mapping does not single
    /// out yields a general failure and no exception.
    /// </summary>
    [Theory]
    [InlineData(MessageErrors.NoInternet, GiftErrors.NoInternet)]
    [InlineData(MessageErrors.GeneralError, GiftErrors.GeneralError)]
    [InlineData((MessageErrors)2, GiftErrors.GeneralError)]
    [InlineData(MessageErrors.PlayernamesNotLoggedIn, GiftErrors.PlayernamesNotLoggedIn)]
    [InlineData(MessageErrors.ConcurrencyError, GiftErrors.ConcurrencyError)]
    [InlineData((MessageErrors)9, GiftErrors.GeneralError)]
    public void Message_errors_map_to_gift_errors(MessageErrors message, GiftErrors gift) => Assert.Equal(gift, GiftController.ToGiftError(message));
}
