/*
 * Sends the friends service's operations and brings the stored lists in line with its answers. The
 * public methods check their arguments at once and wrap an iterator in a CloudRequest. CoPost,
 * CoRemoveAllInvites and CoRefresh run the same path: TokenStep first, then Url, then the
 * ApiRequest, and only after a good reply a change to the player's lists. TokenStep must come
 * before Url, which reads the shared _accessToken. Failures end in a YieldError; an iterator that
 * runs out without one has succeeded.
 */
using System.Collections;
using System.Globalization;
using Json;
using Stage;

namespace VARNE.Cloud;

public sealed partial class FriendsController
{
    public const string FriendsTemplate = "{0}/friends/{1}?access_token={2}";
    public const string RequestsTemplate = "{0}/friends/{1}/requests?access_token={2}";
    public const string InviteTemplate = "{0}/friends/{1}/invite?access_token={2}";
    public const string AcceptTemplate = "{0}/friends/{1}/accept?access_token={2}";
    public const string BlockTemplate = "{0}/friends/{1}/block?access_token={2}";
    public const string UnblockTemplate = "{0}/friends/{1}/unblock?access_token={2}";
    public const string ClearTemplate = "{0}/friends/{1}/clear?access_token={2}";
    public const string DeleteRequestsTemplate = "{0}/friends/{1}/requests/delete?access_token={2}";

    /// <summary>
    /// Returns null, not a failed request, when there is no player name, so callers must test the
    /// result before waiting on it. Success changes no list, hence the null callback.
    /// </summary>
    public CloudRequest<FriendErrors?>? UpdateInfo(Dictionary<string, object?> info)
    {
        if (info == null || JsonText.Encode(info) == null)
            throw new ArgumentException("UpdateInfo(IDictionary<string, object> info): info is not valid json.", nameof(info));
        if (string.IsNullOrEmpty(_playernames.PlayerName))
        {
            Log.Warning("Unable to update friend data! PlayernameController is not loged in yet.");
            return null;
        }
        return new(CoPost(FriendsTemplate, new Dictionary<string, object?> { ["data"] = info, ["playername"] = _playernames.PlayerName }, null));
    }

    public CloudRequest<FriendErrors?> Invite(string friendName) =>
        new(CoPost(InviteTemplate, Named(friendName), () => List(InvitedKey).Add(friendName)));

    /// <summary>
    /// Accepting moves the friend from the received requests to the friends once the service
    /// agrees. The service is told the name, while the local request is found by account.
    /// </summary>
    public CloudRequest<FriendErrors?> Accept(IFriend friend)
    {
        ArgumentNullException.ThrowIfNull(friend);
        return new(CoPost(AcceptTemplate, Named(friend.FriendName), () =>
        {
            // Records and the search below recognise only Friend entries, so any other IFriend is
            // converted before it is stored; otherwise it would sit in the list unseen.
            List(FriendsKey).Add(friend as Friend ?? Copy(friend));
            List<object?> invites = List(InvitesKey);
            int at = invites.FindIndex(e => e is Friend f && f.AccountUuid == friend.AccountUuid);
            if (at >= 0)
                invites.RemoveAt(at);
        }));
    }

    public CloudRequest<FriendErrors?> Block(IFriend friend)
    {
        ArgumentNullException.ThrowIfNull(friend);
        return new(CoPost(BlockTemplate, Named(friend.FriendName), () => List(BlockedKey).Add(friend.FriendName)));
    }

    public CloudRequest<FriendErrors?> Unblock(string friendName) =>
        new(CoPost(UnblockTemplate, Named(friendName), () => RemoveFirstName(BlockedKey, friendName)));

    public CloudRequest<FriendErrors?> RemoveInvite(IFriend friend)
    {
        ArgumentNullException.ThrowIfNull(friend);
        return new(CoPost(ClearTemplate, Named(friend.FriendName), () => RemoveFirstName(InvitedKey, friend.FriendName)));
    }

    public CloudRequest<FriendErrors?> RemoveAllInvites() => new(CoRemoveAllInvites());

    public CloudRequest<FriendErrors?> RefreshLists() => new(CoRefresh());

    /// <summary>
    /// A null name is sent as an empty string, leaving the verdict to the service.
    /// </summary>
    static Dictionary<string, object?> Named(string name) => new() { ["friendName"] = name ?? string.Empty };

    /// <summary>
    /// The Data dictionaries are passed on by reference, so the copy shares them with the source.
    /// ToDictionary throws if GameUuids holds the same id twice.
    /// </summary>
    static Friend Copy(IFriend friend) =>
        new(friend.AccountUuid, friend.FriendName, friend.GameUuids.ToDictionary(g => g, g => new GameInfo(friend.GameData(g).Name, friend.GameData(g).Data)));

    string Url(string template) =>
        string.Format(CultureInfo.InvariantCulture, template, _serverUrl, CloudUrl.Escape(_playernames.PlayerUuid), CloudUrl.Escape(_accessToken.Token));

    IEnumerator CoPost(string template, Dictionary<string, object?> body, Action? onSuccess)
    {
        FriendErrors? tokenError = null;
        // An iterator can have no out parameter, so the nested step reports its failure through
        // the callback, and tokenError is read once the step has ended.
        yield return TokenStep(e => tokenError = e);
        if (tokenError is { } failed)
        {
            yield return new YieldError<FriendErrors?>(failed);
            yield break;
        }
        ApiRequest request = ApiRequest.Post(Url(template), body);
        yield return request;
        if (request.Error is { } error)
        {
            yield return new YieldError<FriendErrors?>(ErrorStep(error));
            yield break;
        }
        onSuccess?.Invoke();
    }

    IEnumerator CoRemoveAllInvites()
    {
        FriendErrors? tokenError = null;
        yield return TokenStep(e => tokenError = e);
        if (tokenError is { } failed)
        {
            yield return new YieldError<FriendErrors?>(failed);
            yield break;
        }
        ApiRequest request = ApiRequest.Get(Url(DeleteRequestsTemplate));
        yield return request;
        if (request.Error is { } error)
        {
            yield return new YieldError<FriendErrors?>(ErrorStep(error));
            yield break;
        }
        // Empties the names this player invited; the requests received, under InvitesKey, stay.
        List(InvitedKey).Clear();
    }

    IEnumerator CoRefresh()
    {
        FriendErrors? tokenError = null;
        yield return TokenStep(e => tokenError = e);
        if (tokenError is { } failed)
        {
            yield return new YieldError<FriendErrors?>(failed);
            yield break;
        }
        // The two lists are handled one after the other, not as a unit: if friends loads and
        // requests then fails, the new friends are already stored and announced although the
        // operation ends with an error.
        foreach ((string template, string member, string key, bool friends) in new[]
        {
            (FriendsTemplate, "friends", FriendsKey, true),
            (RequestsTemplate, "requests", InvitesKey, false),
        })
        {
            ApiRequest request = ApiRequest.Get(Url(template));
            yield return request;
            if (request.Error is { } error)
            {
                yield return new YieldError<FriendErrors?>(ErrorStep(error));
                yield break;
            }
            if (request.Result is not { } reply)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Api call {0} return unexpected json!", template));
                yield return new YieldError<FriendErrors?>(FriendErrors.GeneralError);
                yield break;
            }
            // A reply without the list leaves the stored one alone: it is no error.
            if (reply.Json is not Dictionary<string, object?> members || members.GetValueOrDefault(member) is not List<object?> entries)
                continue;
            // Entries that ReadFriend rejects are dropped here, so they count neither as stored
            // nor as growth.
            var read = new List<Friend>();
            foreach (object? entry in entries)
            {
                if (ReadFriend(entry) is { } friend)
                    read.Add(friend);
            }
            List<object?> stored = List(key);
            // The comparison needs the old entries, so it runs before Clear. With A and B stored
            // and A, B and C read, fresh holds C; on a first refresh it holds everything read.
            List<IFriend> fresh = NewEntries([.. stored.OfType<Friend>()], read);
            stored.Clear();
            stored.AddRange(read);
            // Raised after the list is replaced, so handlers that look at Friends or Invites see
            // the new content.
            if (fresh.Count > 0)
                (friends ? NewFriendEvent : NewInviteEvent)?.Invoke(fresh);
        }
    }

    /// <summary>
    /// Does nothing while the held token is valid. Otherwise it asks for a new one and stores it
    /// only after the checks, calling failed at most once.
    /// </summary>
    IEnumerator TokenStep(Action<FriendErrors> failed)
    {
        if (!_accessToken.HasExpired)
            yield break;
        CloudRequest<IAccessToken, PlayernameErrors?> request = _playernames.RequestPlayerAccessToken(Resource);
        yield return request;
        if (request.Error is { } error)
        {
            failed(error switch
            {
                PlayernameErrors.LostValidRefreshToken => FriendErrors.LostRefreshToken,
                PlayernameErrors.NoInternet => FriendErrors.NoInternet,
                _ => FriendErrors.GeneralError,
            });
            yield break;
        }
        // A token that comes already run out would be refused by the service: it ends the operation here.
        if (request.Result is not { HasExpired: false } token)
        {
            failed(FriendErrors.GeneralError);
            yield break;
        }
        _accessToken = token;
    }

    /// <summary>
    /// Missing internet is returned without logging; every other failure becomes GeneralError, with
    /// a server error logged as an error as well as a warning.
    /// </summary>
    static FriendErrors ErrorStep(ApiError error)
    {
        if (error.NoInternet)
            return FriendErrors.NoInternet;
        if (error.ServerError)
            Log.Error("Server error in FriendsController: " + error.Error);
        Log.Warning("Api call failed in FriendsController: " + error.Error);
        return FriendErrors.GeneralError;
    }
}
