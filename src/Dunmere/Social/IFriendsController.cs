namespace VARNE.Cloud;

/// <summary>The player's friends, friend requests, blocks and invitations, kept on the device and refreshed from the friends service.</summary>
public interface IFriendsController
{
    event Action<List<IFriend>>? NewInviteEvent;

    event Action<List<IFriend>>? NewFriendEvent;

    void StartUpdateLoop(Func<Dictionary<string, object?>> info);

    /// <summary>None (and a warning) while no player name is known.</summary>
    CloudRequest<FriendErrors?>? UpdateInfo(Dictionary<string, object?> info);

    CloudRequest<FriendErrors?> Invite(string friendName);

    void MarkFriendKnown(string friendName);

    void UnmarkFriendKnown(string friendName);

    CloudRequest<FriendErrors?> Accept(IFriend friend);

    CloudRequest<FriendErrors?> Block(IFriend friend);

    CloudRequest<FriendErrors?> Unblock(string friendName);

    CloudRequest<FriendErrors?> RemoveInvite(IFriend friend);

    CloudRequest<FriendErrors?> RemoveAllInvites();

    CloudRequest<FriendErrors?> RefreshLists();

    IEnumerable<string> BlockedPlayernames { get; }

    IEnumerable<IFriend> Invites { get; }

    IEnumerable<string> KnownFriends { get; }

    IEnumerable<IFriend> Friends { get; }

    IEnumerable<string> Invited { get; }
}
