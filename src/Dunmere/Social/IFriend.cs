namespace VARNE.Cloud;

/// <summary>A friend or a friend request: the account (which identifies them), the player name (which requests use) and their games' data.</summary>
public interface IFriend
{
    string AccountUuid { get; }

    string FriendName { get; }

    /// <summary>The friend's data for a game of <see cref="GameUuids"/>.</summary>
    IGameInfo GameData(string gameUuid);

    List<string> GameUuids { get; }
}
