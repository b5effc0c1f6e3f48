/*
 * Exercises ClaimFriendRewards, which takes friend requests and returns those that earn a reward,
 * noting each rewarded account in two lists: one in the account's uploaded store and one in the
 * device's dictionary. The nested Rewards class wires the message, store, friends and reward
 * controllers over one account of the in-process server. The tests cover who is skipped, the limit
 * of 50, and what is taken back when the upload fails or meets a newer copy.
 */
using VARNE.Cloud;

namespace DunmereTests.Social;

public class FriendRequestRewardTests
{
    /// <summary>
    /// The default name matches no invited player, so such a request is not taken for one of the
    /// account's own invitations.
    /// </summary>
    static Friend Request(string uuid, string? name = null) => new(uuid, name ?? "Player " + uuid, []);

    sealed class Rewards
    {
        /// <summary>
        /// Only the messages go to messagesUrl, so an unreachable address fails the upload while
        /// the friends calls still work. The store starts empty for each instance, but the device
        /// dictionary belongs to the caller and can outlive it.
        /// </summary>
        public Rewards(SocialRig rig, CloudAccount account, Dictionary<string, object?> device, string? messagesUrl = null)
        {
            Messages = rig.Messages(account, messagesUrl);
            Stores = new VMPStorageController(Messages, account, []);
            Friends = rig.Friends(account);
            Controller = new FriendRequestRewardController(Stores, Friends, device);
        }

        public MessageController Messages { get; }

        public VMPStorageController Stores { get; }

        public FriendsController Friends { get; }

        public FriendRequestRewardController Controller { get; }

        /// <summary>
        /// This is the list held in the store, not a copy: adding to it changes what the controller
        /// sees.
        /// </summary>
        public List<object?> Claimed => GiftController.ListIn(Stores.Get(FriendRequestRewardController.StorageKey).Contents, FriendRequestRewardController.ClaimedKey);
    }

    /// <summary>
    /// With 49 claimed, one place is left, so only x1 is rewarded; 50 on the device leave none. In
    /// the third walk "old" was claimed before, the second x1 is a repeat and Bay Bo was invited by
    /// this account. In the last the device list, at 49, runs out first.
    /// </summary>
    public static TheoryData<int, int, string[], string[]> Walks => new()
    {
        // claimed before (the first is "old"), device list before, requests (uuid, or uuid:name), rewarded
        { 49, 0, ["x1", "x2", "x3"], ["x1"] },
        { 0, 50, ["x1"], [] },
        { 1, 0, ["old", "x1", "x1", "inv:Bay Bo", "x2"], ["x1", "x2"] },
        { 3, 49, ["x1", "x2"], ["x1"] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Rewards_go_once_per_account_never_for_own_invitations_and_stop_at_50(int claimedBefore, int deviceBefore, string[] requests, string[] rewarded)
    {
        using var rig = new SocialRig();
        CloudAccount ada = rig.Account("Harbour Ada");
        rig.Account("Bay Bo");
        var device = new Dictionary<string, object?> { [FriendRequestRewardController.DeviceClaimedKey] = Enumerable.Range(0, deviceBefore).Select(i => (object?)("d" + i)).ToList() };
        var rewards = new Rewards(rig, ada, device);
        // Puts Bay Bo among the invited names, so the request carrying that name is refused.
        Assert.Null(rig.Run(rewards.Friends.Invite("Bay Bo")));
        // Written straight into the list without an upload, so the inbox count at the end reflects
        // the claim alone.
        rewards.Claimed.AddRange(Enumerable.Range(0, claimedBefore).Select(i => (object?)(i == 0 ? "old" : "c" + i)));

        var claim = rig.Run(rewards.Controller.ClaimFriendRewards([.. requests.Select(r => r.Split(':') is [string u, string n] ? Request(u, n) : Request(r))]));
        Assert.Null(claim.Error);
        Assert.Equal(rewarded, claim.Result.Select(f => f.AccountUuid));
        Assert.Equal(rewarded, rewards.Claimed.Skip(claimedBefore));
        Assert.Equal(rewarded, ((List<object?>)device[FriendRequestRewardController.DeviceClaimedKey]!).Skip(deviceBefore));
        // Only a walk that rewarded someone uploads the store.
        Assert.Equal(rewarded.Length > 0 ? 1 : 0, rig.Run(rewards.Messages.Inbox(FriendRequestRewardController.StorageKey)).Result.Count);
    }

    [Fact]
    public void A_failed_upload_withdraws_only_what_this_call_added()
    {
        using var rig = new SocialRig();
        CloudAccount ada = rig.Account("Harbour Ada");
        var device = new Dictionary<string, object?>();
        var rewards = new Rewards(rig, ada, device, SocialRig.Nowhere);
        // Another account on this device was rewarded for "shared" already.
        ((List<object?>)GiftController.ListIn(device, FriendRequestRewardController.DeviceClaimedKey)).Add("shared");
        rewards.Claimed.Add("before");

        // "shared" is on the device list but not on this account's, so the call adds it to the
        // account list only, while "new" goes on both.
        var claim = rig.Run(rewards.Controller.ClaimFriendRewards([Request("shared"), Request("new")]));
        Assert.Equal(MessageErrors.GeneralError, claim.Error);
        Assert.Equal(["before"], rewards.Claimed);
        // "shared" stood here before the call, so it has to survive; withdrawing by the requested
        // ids would remove it as well.
        Assert.Equal(["shared"], (List<object?>)device[FriendRequestRewardController.DeviceClaimedKey]!);

        // Online, the same request is rewarded and listed once on the device.
        var online = new Rewards(rig, ada, device);
        var again = rig.Run(online.Controller.ClaimFriendRewards([Request("shared")]));
        // Being on the device list does not bar another account from the reward; only the
        // account's own list does that.
        Assert.Equal(["shared"], again.Result.Select(f => f.AccountUuid));
        Assert.Equal(["shared"], (List<object?>)device[FriendRequestRewardController.DeviceClaimedKey]!);
    }

    [Fact]
    public void After_a_conflict_the_claims_made_on_another_device_stay()
    {
        using var rig = new SocialRig();
        CloudAccount phone = rig.Account("Harbour Ada");
        MessageController messages = rig.Messages(phone);
        var interposed = new InterposedMessages(messages);
        var stores = new VMPStorageController(interposed, phone, []);
        var controller = new FriendRequestRewardController(stores, rig.Friends(phone), []);
        // This first claim uploads the store, so the next one updates an existing message and
        // reaches BeforeUpdate.
        Assert.Null(rig.Run(controller.ClaimFriendRewards([Request("first")])).Error);

        // Another device claims "both" (and "tablet") between this upload's listing and its update.
        interposed.BeforeUpdate = listed => rig.Server.Database.UpdateMessage(listed.MessageUuid, listed.Version,
            """{"Claimed_Friend_Rewards": ["first", "both", "tablet"]}""");
        var claim = rig.Run(controller.ClaimFriendRewards([Request("both"), Request("mine")]));
        Assert.Equal(MessageErrors.GeneralError, claim.Error);
        List<object?> claimed = GiftController.ListIn(stores.Get(FriendRequestRewardController.StorageKey).Contents, FriendRequestRewardController.ClaimedKey);
        // The newer copy wins: "both" stays because the other device claimed it, although this
        // call tried to add it too, and "mine" is gone.
        Assert.Equal(["first", "both", "tablet"], claimed);
    }
}
