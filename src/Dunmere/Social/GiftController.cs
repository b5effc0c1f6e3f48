using System.Collections;

namespace VARNE.Cloud;

/// <summary>
/// Gifts between friends, carried as messages of the type "Gift". Sending is limited within 24 hours,
/// overall and to each friend, both for the player account (its record travels in the remote store
/// "VMP_Gift_Storage" with the claimed gifts) and for the device (a record in the owner's device
/// dictionary, shared by every account on it). A received gift counts only when the message came from
/// one of the player's friends, whose name it then carries; the service stamps a message's sender from
/// its token, so nobody can send as another. What a claimed gift is worth is the caller's decision.
/// </summary>
public sealed class GiftController
{
    public const string GiftMessageType = "Gift";
    public const string StorageKey = "VMP_Gift_Storage";
    public const string ClaimedKey = "Claimed_Gifts";
    public const string SentKey = "Sent_Gifts";
    public const string DeviceSentKey = "PlayerIndependentSendGifts";
    public const int ExpireSentGiftsHours = 24;

    readonly IVMPStorageController _stores;
    readonly IMessageController _messages;
    readonly IPlayernameController _playernames;
    readonly IFriendsController _friends;
    readonly Dictionary<string, object?> _device;
    readonly List<IGift> _gifts = [];
    VMPStorage? _store;

    public GiftController(IVMPStorageController stores, IMessageController messages, IPlayernameController playernames, IFriendsController friends,
        Dictionary<string, object?> device)
    {
        _stores = stores ?? throw new ArgumentNullException(nameof(stores));
        _messages = messages ?? throw new ArgumentNullException(nameof(messages));
        _playernames = playernames ?? throw new ArgumentNullException(nameof(playernames));
        _friends = friends ?? throw new ArgumentNullException(nameof(friends));
        _device = device ?? throw new ArgumentNullException(nameof(device));
    }

    /// <summary>How much of its currency the caller puts in each gift it makes.</summary>
    public long GiftCurrencyAmount { get; private set; } = 5;

    /// <summary>Gifts that may be sent within 24 hours.</summary>
    public long SendLimit { get; private set; } = 5;

    /// <summary>The gifts found by the last good <see cref="Inbox"/>.</summary>
    public List<IGift> Gifts => _gifts;

    VMPStorage Store => _store ??= _stores.Get(StorageKey);

    internal List<object?> Claimed => ListIn(Store.Contents, ClaimedKey);

    internal Dictionary<string, object?> Sent => DictionaryIn(Store.Contents, SentKey);

    internal Dictionary<string, object?> DeviceSent => DictionaryIn(_device, DeviceSentKey);

    public void SetGiftVariables(long giftCurrencyAmount, long sendLimit)
    {
        GiftCurrencyAmount = giftCurrencyAmount;
        SendLimit = sendLimit;
    }

    public bool CanSendGift(IFriend friend)
    {
        ArgumentNullException.ThrowIfNull(friend);
        DateTimeOffset now = SendingTime.Now;
        RemoveOld(Sent, now);
        RemoveOld(DeviceSent, now);
        if (Sent.Count >= SendLimit || DeviceSent.Count >= SendLimit)
            return false;
        return !Sent.ContainsKey(friend.AccountUuid) && !DeviceSent.ContainsKey(friend.AccountUuid);
    }

    public CloudRequest<GiftErrors?> SendGift(IGift gift, IFriend friend)
    {
        ArgumentNullException.ThrowIfNull(gift);
        ArgumentNullException.ThrowIfNull(friend);
        return new(CoSend(gift, friend));
    }

    public CloudRequest<List<IGift>, GiftErrors?> Inbox() => new(CoInbox());

    public CloudRequest<List<IGift>, MessageErrors?> ClaimGifts(List<IGift> gifts)
    {
        ArgumentNullException.ThrowIfNull(gifts);
        var taken = new List<IGift>();
        List<object?> claimed = Claimed;
        foreach (IGift gift in gifts)
        {
            if (claimed.Contains(gift.GiftId))
                continue;
            taken.Add(gift);
            claimed.Add(gift.GiftId);
        }
        return new(CoClaim(taken, claimed));
    }

    public CloudRequest<GiftErrors?> RefreshOutbox() => new(CoRefreshOutbox());

    public static GiftErrors ToGiftError(MessageErrors error) => error switch
    {
        MessageErrors.NoInternet => GiftErrors.NoInternet,
        MessageErrors.PlayernamesNotLoggedIn => GiftErrors.PlayernamesNotLoggedIn,
        MessageErrors.ConcurrencyError => GiftErrors.ConcurrencyError,
        _ => GiftErrors.GeneralError,
    };

    IEnumerator CoSend(IGift gift, IFriend friend)
    {
        CloudRequest<MessageErrors?> upload = Store.TrySendToServer();
        yield return upload;
        if (upload.Error is { } uploadError)
        {
            yield return new YieldError<GiftErrors?>(ToGiftError(uploadError));
            yield break;
        }
        if (!CanSendGift(friend))
        {
            yield return new YieldError<GiftErrors?>(GiftErrors.MaxReached);
            yield break;
        }
        CloudRequest<MessageErrors?> send = _messages.SendMessage(new Message(friend.AccountUuid, GiftMessageType, gift.ToStorage()));
        yield return send;
        if (send.Error is { } sendError)
        {
            yield return new YieldError<GiftErrors?>(ToGiftError(sendError));
            yield break;
        }
        string at = SendingTime.Write(SendingTime.Now);
        Sent[friend.AccountUuid] = at;
        DeviceSent[friend.AccountUuid] = at;
    }

    IEnumerator CoInbox()
    {
        CloudRequest<List<IReceivedMessage>, MessageErrors?> inbox = _messages.Inbox(GiftMessageType);
        yield return inbox;
        if (inbox.Error is { } error)
        {
            yield return new YieldError<GiftErrors?>(ToGiftError(error));
            yield break;
        }
        var friends = new Dictionary<string, IFriend>(StringComparer.Ordinal);
        foreach (IFriend friend in _friends.Friends)
            friends.TryAdd(friend.AccountUuid, friend);
        List<object?> claimed = Claimed;
        _gifts.Clear();
        foreach (IReceivedMessage message in inbox.Result)
        {
            // A message without data carries no gift; one from outside the friends list is not a friend's gift.
            if (message.Data == null || !friends.TryGetValue(message.FromAccountUuid, out IFriend? sender))
                continue;
            Gift gift = Gift.FromData(message.Data);
            if (claimed.Contains(gift.GiftId) || message.FromInstallUuid == _playernames.InstallUuid)
                continue;
            _gifts.Add(new Gift(gift.GiftId, sender.FriendName, gift.Type, gift.Amount));
        }
        yield return new YieldResult<List<IGift>>(_gifts);
    }

    IEnumerator CoClaim(List<IGift> taken, List<object?> claimedBefore)
    {
        if (taken.Count == 0)
        {
            yield return new YieldResult<List<IGift>>(taken);
            yield break;
        }
        CloudRequest<MessageErrors?> upload = Store.TrySendToServer();
        yield return upload;
        if (upload.Error is null)
        {
            yield return new YieldResult<List<IGift>>(taken);
            yield break;
        }
        // Only this call's claims are withdrawn. After a conflict the list is the service's copy, which
        // holds none of them but may hold the same ids claimed on another device: those stay claimed.
        if (ReferenceEquals(Claimed, claimedBefore))
        {
            foreach (IGift gift in taken)
                RemoveLast(claimedBefore, gift.GiftId);
        }
        yield return new YieldError<MessageErrors?>(MessageErrors.GeneralError);
    }

    IEnumerator CoRefreshOutbox()
    {
        CloudRequest<MessageErrors?> upload = Store.TrySendToServer();
        yield return upload;
        if (upload.Error is { } error)
            yield return new YieldError<GiftErrors?>(ToGiftError(error));
    }

    internal static void RemoveLast(List<object?> list, string value)
    {
        int at = list.FindLastIndex(e => e is string s && s == value);
        if (at >= 0)
            list.RemoveAt(at);
    }

    static void RemoveOld(Dictionary<string, object?> sent, DateTimeOffset now)
    {
        foreach (string friend in sent.Where(e => IsOld(e.Value, now)).Select(e => e.Key).ToList())
            sent.Remove(friend);
    }

    // A record that cannot be read back would block that friend for good: it counts as old.
    static bool IsOld(object? text, DateTimeOffset now) =>
        !SendingTime.TryRead(text as string, out DateTimeOffset at) || now - at >= TimeSpan.FromHours(ExpireSentGiftsHours);

    internal static List<object?> ListIn(Dictionary<string, object?> parent, string key)
    {
        if (parent.GetValueOrDefault(key) is List<object?> list)
            return list;
        list = [];
        parent[key] = list;
        return list;
    }

    internal static Dictionary<string, object?> DictionaryIn(Dictionary<string, object?> parent, string key) => VMPStorageController.Child(parent, key);
}
