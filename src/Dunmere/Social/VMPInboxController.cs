using System.Collections;
using Stage;

namespace VARNE.Cloud;

/// <summary>
/// Refreshes the social inbox in one request: the friends lists first, then the gifts received. Each
/// step's failure is logged; the request fails when either did, with one combined error.
/// </summary>
public sealed class VMPInboxController
{
    readonly IFriendsController _friends;
    readonly GiftController _gifts;

    public VMPInboxController(IFriendsController friends, GiftController gifts)
    {
        _friends = friends ?? throw new ArgumentNullException(nameof(friends));
        _gifts = gifts ?? throw new ArgumentNullException(nameof(gifts));
    }

    public CloudRequest<Inbox, InboxErrors?> RefreshLists() => new(CoRefresh());

    IEnumerator CoRefresh()
    {
        CloudRequest<FriendErrors?> friends = _friends.RefreshLists();
        yield return friends;
        FriendErrors? friendsError = friends.Error;
        if (friendsError is { } f)
            Log.Error("Error refreshing friends list: " + f);
        CloudRequest<List<IGift>, GiftErrors?> gifts = _gifts.Inbox();
        yield return gifts;
        GiftErrors? giftError = gifts.Error;
        if (giftError is { } g)
            Log.Error("Error retrieving gifts inbox: " + g);
        if (friendsError == null && giftError == null)
        {
            yield return new YieldResult<Inbox>(new Inbox(gifts.Result));
            yield break;
        }
        InboxErrors combined = friendsError == FriendErrors.NoInternet || giftError == GiftErrors.NoInternet
            ? InboxErrors.NoInternet
            : giftError == GiftErrors.PlayernamesNotLoggedIn ? InboxErrors.PlayernamesNotLoggedIn : InboxErrors.GeneralError;
        yield return new YieldError<InboxErrors?>(combined);
    }
}
