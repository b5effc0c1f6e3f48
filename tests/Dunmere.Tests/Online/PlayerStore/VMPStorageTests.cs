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
        CloudAccount tablet = phone.OtherDevice();
        MessageController phoneMessages = rig.Messages(phone);
        var phoneStores = new VMPStorageController(phoneMessages, phone, []);
        MessageController tabletMessages = rig.Messages(tablet);
        var tabletStores = new VMPStorageController(tabletMessages, tablet, []);

        VMPStorage store = phoneStores.Get("VMP_Gift_Storage");
        store.Contents["Claimed_Gifts"] = new List<object?> { "g1" };
        Assert.Null(rig.Run(store.TrySendToServer()));
        IReceivedMessage stored = Assert.Single(rig.Run(phoneMessages.Inbox("VMP_Gift_Storage")).Result);
        Assert.Equal((phone.PlayerUuid, 1), (stored.FromAccountUuid, stored.Version));
        Assert.Equal(["g1"], (List<object?>)stored.Data!["Claimed_Gifts"]!);

        store.Contents["Claimed_Gifts"] = new List<object?> { "g1", "g2" };
        Assert.Null(rig.Run(store.TrySendToServer()));
        Assert.Equal(2, Assert.Single(rig.Run(phoneMessages.Inbox("VMP_Gift_Storage")).Result).Version);

        // Two devices upload at once: both list version 2, the second update to arrive is refused, and
        // that device's copy becomes the winner's, its own changes gone.
        VMPStorage tabletStore = tabletStores.Get("VMP_Gift_Storage");
        tabletStore.Contents["from tablet"] = 1.0;
        store.Contents["only here"] = "lost?";
        // Both hold a token already, so both listings go out in the same frame.
        rig.Run(tabletMessages.Inbox());
        var phoneUpload = store.TrySendToServer();
        var tabletUpload = tabletStore.TrySendToServer();
        rig.Run(phoneUpload);
        rig.Run(tabletUpload);
        Assert.Equal([MessageErrors.ConcurrencyError, null], new[] { phoneUpload.Error, tabletUpload.Error }.OrderBy(e => e.HasValue ? 0 : 1));
        (VMPStorage loser, VMPStorage winner) = phoneUpload.Error == null ? (tabletStore, store) : (store, tabletStore);
        Assert.Equal(winner.Contents.Keys.Order(), loser.Contents.Keys.Order());
        Assert.Equal(3, Assert.Single(rig.Run(phoneMessages.Inbox("VMP_Gift_Storage")).Result).Version);
        // The next upload starts from the service's copy and goes through.
        Assert.Null(rig.Run(loser.TrySendToServer()));
        Assert.Empty(rig.Game.Errors.Concat(rig.Game.Warnings));
    }

    [Fact]
    public void Stores_are_kept_per_player_and_name_and_share_their_local_copy()
    {
        using var rig = new SocialRig();
        CloudAccount ada = rig.Account("Harbour Ada");
        var root = new Dictionary<string, object?> { [ada.PlayerUuid] = "not a dictionary" };
        var stores = new VMPStorageController(rig.Messages(ada), ada, root);
        VMPStorage first = stores.Get("FriendRequestReward_Storage");
        first.Contents["k"] = 1.0;
        Assert.Same(first.Contents, stores.Get("FriendRequestReward_Storage").Contents);
        Assert.Same(first.Contents, ((Dictionary<string, object?>)root[ada.PlayerUuid]!)["FriendRequestReward_Storage"]);
        Assert.Empty(stores.Get("VMP_Gift_Storage").Contents);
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
        Assert.Equal(1.0, store.Contents["k"]);
    }
}
