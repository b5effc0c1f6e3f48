using System.Collections;

namespace VARNE.Cloud;

/// <summary>
/// Decides which friend requests earn the player a reward: once per requesting account, never for a
/// request the player sent, and at most 50 in all, counted for the player account (the claims travel in
/// the remote store "FriendRequestReward_Storage") and for the device (a list in the owner's device
/// dictionary shared by every account on it). It hands the newly rewarded friends to the caller, which
/// grants the reward; a failed upload withdraws this call's claims so the caller grants nothing.
/// </summary>
public sealed class FriendRequestRewardController
{
    public const string StorageKey = "FriendRequestReward_Storage";
    public const string ClaimedKey = "Claimed_Friend_Rewards";
    public const string DeviceClaimedKey = "PlayerIndependentClaimedList";
    public const int Limit = 50;

    readonly IVMPStorageController _stores;
    readonly IFriendsController _friends;
    readonly Dictionary<string, object?> _device;
    VMPStorage? _store;

    public FriendRequestRewardController(IVMPStorageController stores, IFriendsController friends, Dictionary<string, object?> device)
    {
        _stores = stores ?? throw new ArgumentNullException(nameof(stores));
        _friends = friends ?? throw new ArgumentNullException(nameof(friends));
        _device = device ?? throw new ArgumentNullException(nameof(device));
    }

    VMPStorage Store => _store ??= _stores.Get(StorageKey);

    internal List<object?> Claimed => GiftController.ListIn(Store.Contents, ClaimedKey);

    internal List<object?> DeviceClaimed => GiftController.ListIn(_device, DeviceClaimedKey);

    /// <summary>Takes the rewardable requests now, in order, and uploads the claims; the result is the friends taken.</summary>
    public CloudRequest<List<IFriend>, MessageErrors?> ClaimFriendRewards(List<IFriend> requests)
    {
        ArgumentNullException.ThrowIfNull(requests);
        List<object?> claimed = Claimed;
        List<object?> device = DeviceClaimed;
        var invited = new HashSet<string>(_friends.Invited, StringComparer.Ordinal);
        var taken = new List<IFriend>();
        var addedToDevice = new List<string>();
        foreach (IFriend friend in requests)
        {
            if (claimed.Count >= Limit || device.Count >= Limit)
                break;
            if (claimed.Contains(friend.AccountUuid) || invited.Contains(friend.FriendName))
                continue;
            taken.Add(friend);
            claimed.Add(friend.AccountUuid);
            // Another account on this device may have been rewarded for the same friend: listed once.
            if (!device.Contains(friend.AccountUuid))
            {
                device.Add(friend.AccountUuid);
                addedToDevice.Add(friend.AccountUuid);
            }
        }
        return new(CoUpload(taken, claimed, addedToDevice));
    }

    IEnumerator CoUpload(List<IFriend> taken, List<object?> claimedBefore, List<string> addedToDevice)
    {
        if (taken.Count == 0)
        {
            yield return new YieldResult<List<IFriend>>(taken);
            yield break;
        }
        CloudRequest<MessageErrors?> upload = Store.TrySendToServer();
        yield return upload;
        if (upload.Error is null)
        {
            yield return new YieldResult<List<IFriend>>(taken);
            yield break;
        }
        // Only what this call added is withdrawn: after a conflict the claimed list is the service's copy,
        // whose entries (claims made on another device) stay; the device keeps what other accounts added.
        if (ReferenceEquals(Claimed, claimedBefore))
        {
            foreach (IFriend friend in taken)
                GiftController.RemoveLast(claimedBefore, friend.AccountUuid);
        }
        foreach (string account in addedToDevice)
            GiftController.RemoveLast(DeviceClaimed, account);
        yield return new YieldError<MessageErrors?>(MessageErrors.GeneralError);
    }
}
