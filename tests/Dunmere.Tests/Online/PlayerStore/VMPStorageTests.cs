/*
 * Tests the upload of a VMPStorage, a named dictionary kept for a player and stored at the service
 * as a message the player sends to themselves. TrySendToServer first lists the inbox for the
 * store's name, then sends a new message if there is none or updates the listed one with its
 * version. A refused update means another device wrote first, and the local contents give way to
 * the service's copy. The tests run against a SocialRig and look at both the messages on the
 * server and the local dictionary.
 */
using DunmereTests.Social;
using VARNE.Cloud;

namespace DunmereTests.Online.PlayerStore;

public class VMPStorageTests
{
    [Fact]
    public void Uploads_send_then_update_and_a_newer_copy_from_another_device_replaces_the_local_one()
    {
        using var rig = new SocialRig();
        CloudAccount phone = rig.Account("Harbour Ada");
        MessageController phoneMessages = rig.Messages(phone);
        // Wraps the real controller so that the test can act after an upload's listing and before
        // its update.
        var interposed = new InterposedMessages(phoneMessages);
        var phoneStores = new VMPStorageController(interposed, phone, []);

        VMPStorage store = phoneStores.Get("VMP_Gift_Storage");
        store.Contents["Claimed_Gifts"] = new List<object?> { "g1" };
        Assert.Null(rig.Run(store.TrySendToServer()));
        IReceivedMessage stored = Assert.Single(rig.Run(phoneMessages.Inbox("VMP_Gift_Storage")).Result);
        Assert.Equal((phone.PlayerUuid, 1), (stored.FromAccountUuid, stored.Version));
        Assert.Equal(["g1"], (List<object?>)stored.Data!["Claimed_Gifts"]!);

        store.Contents["Claimed_Gifts"] = new List<object?> { "g1", "g2" };
        // The listing now finds the message from the first upload, so this one updates it: still a
        // single message, at version 2.
        Assert.Null(rig.Run(store.TrySendToServer()));
        Assert.Equal(2, Assert.Single(rig.Run(phoneMessages.Inbox("VMP_Gift_Storage")).Result).Version);

        // Another device of the account writes between this upload's listing and its update.
        interposed.BeforeUpdate = listed => Assert.True(rig.Server.Database.UpdateMessage(listed.MessageUuid, listed.Version, """{"from tablet": 1}""").Updated);
        store.Contents["only here"] = "lost";
        // The tablet's write made version 3 while this upload still carries 2. The conflict
        // replaces the local contents, and "only here" is gone with them.
        Assert.Equal(MessageErrors.ConcurrencyError, rig.Run(store.TrySendToServer()));
        Assert.Equal(["from tablet"], store.Contents.Keys);
        Assert.Equal(1.0, store.Contents["from tablet"]);

        // The next upload starts from the service's copy and lists the new version.
        interposed.BeforeUpdate = null;
        store.Contents["after"] = true;
        Assert.Null(rig.Run(store.TrySendToServer()));
        IReceivedMessage now = Assert.Single(rig.Run(phoneMessages.Inbox("VMP_Gift_Storage")).Result);
        // Version 4 counts the first send, the phone's update, the tablet's write and this upload;
        // the refused one added nothing.
        Assert.Equal((4, true), (now.Version, (bool)now.Data!["after"]!));

        // Two devices uploading at once: both list one version, and whichever arrives second is refused.
        CloudAccount tablet = phone.OtherDevice();
        MessageController tabletMessages = rig.Messages(tablet);
        VMPStorage tabletStore = new VMPStorageController(tabletMessages, tablet, []).Get("VMP_Gift_Storage");
        // Gets the tablet's token ahead of the race, as the controller asks for it once and then
        // reuses it.
        rig.Run(tabletMessages.Inbox());
        tabletStore.Contents["tablet"] = 1.0;
        // Both uploads are started before either is run to its end, so that they overlap.
        var phoneUpload = store.TrySendToServer();
        var tabletUpload = tabletStore.TrySendToServer();
        rig.Run(phoneUpload);
        rig.Run(tabletUpload);
        // The order of arrival is not fixed, so either of the two may be the one that succeeds.
        Assert.Contains(null, new[] { phoneUpload.Error, tabletUpload.Error });
        Assert.Empty(rig.Game.Errors.Concat(rig.Game.Warnings));
    }

    [Fact]
    public void Stores_are_kept_per_player_and_name_and_share_their_local_copy()
    {
        using var rig = new SocialRig();
        CloudAccount ada = rig.Account("Harbour Ada");
        // The player's entry holds a string, as damaged data might; Get has to put a dictionary in
        // its place instead of failing on the cast.
        var root = new Dictionary<string, object?> { [ada.PlayerUuid] = "not a dictionary" };
        var stores = new VMPStorageController(rig.Messages(ada), ada, root);
        VMPStorage first = stores.Get("FriendRequestReward_Storage");
        first.Contents["k"] = 1.0;
        // Same, not Equal: both stores must hold the one dictionary inside root, so a change
        // through either is seen by the other and is part of what root holds.
        Assert.Same(first.Contents, stores.Get("FriendRequestReward_Storage").Contents);
        Assert.Same(first.Contents, ((Dictionary<string, object?>)root[ada.PlayerUuid]!)["FriendRequestReward_Storage"]);
        Assert.Empty(stores.Get("VMP_Gift_Storage").Contents);
        // Three calls to Get with two names leave two entries.
        Assert.Equal(2, ((Dictionary<string, object?>)root[ada.PlayerUuid]!).Count);
    }

    [Fact]
    public void Without_network_the_upload_ends_at_the_listing()
    {
        using var rig = new SocialRig();
        CloudAccount ada = rig.Account("Harbour Ada");
        var stores = new VMPStorageController(rig.Messages(ada, SocialRig.Nowhere), ada, []);
        VMPStorage store = stores.Get("VMP_Gift_Storage");
        store.Contents["k"] = 1.0;
        Assert.Equal(MessageErrors.NoInternet, rig.Run(store.TrySendToServer()));
        Assert.Equal(0, rig.Server.Database.MessageCount());
        // Only a conflict replaces the local contents; a failed listing leaves them for a later
        // try.
        Assert.Equal(1.0, store.Contents["k"]);
    }
}
