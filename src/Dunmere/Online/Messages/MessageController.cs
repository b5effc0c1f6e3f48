/*
 * Wraps the calls to the message service in CloudRequest objects, whose work is done by the
 * private Co… coroutines. Such a coroutine runs TokenStep first, then yields an ApiRequest and
 * reads its Error before touching its Result. Failures pass through ErrorStep or become
 * GeneralError, and leave as a YieldError; reads leave as a YieldResult, while writes that succeed
 * simply end. The operations share one cached access token, so the URL must be built after
 * TokenStep has finished, or it would carry the old token.
 */
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using DUN;
using Json;
using Stage;

namespace VARNE.Cloud;

/// <summary>
/// The client of the message service for the logged-in player account: every operation first makes sure
/// of a player token for "messages", then sends one request and ends with its result or a
/// <see cref="MessageErrors"/> value. Values put into the paths are escaped, and no address with its
/// token is ever logged: the logs name the path templates only.
/// </summary>
public sealed class MessageController : IMessageController
{
    public const string Resource = "messages";
    /// <summary>
    /// Slot 0 is the server address in all the templates. The id order differs between them: the
    /// inbox and read paths put the install before the player, the message path the player before
    /// the install, so arguments must follow the template in use.
    /// </summary>
    public const string InboxTemplate = "{0}/messages/inbox/{1}/player/{2}?access_token={3}";
    public const string TaggedInboxTemplate = "{0}/messages/inbox/{1}/player/{2}/tag/{3}?access_token={4}";
    public const string MessageTemplate = "{0}/messages/player/{1}/install/{2}/message/{3}?access_token={4}";
    public const string ReadTemplate = "{0}/messages/read/{1}/player/{2}?access_token={3}";
    public const string SendTemplate = "{0}/messages/send?access_token={1}";
    /// <summary>
    /// The error code that ErrorStep turns into ConcurrencyError, and only for an update.
    /// </summary>
    public const int VersionConflict = 807;
    public const int HashLength = 8;
    const string HashAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    readonly IPlayernameController _playernames;
    readonly string _gameCloudId;
    readonly string _buildNumber;
    readonly string _serverUrl;
    /// <summary>
    /// Replaced by TokenStep whenever it reports HasExpired, and kept for later operations until
    /// then.
    /// </summary>
    IAccessToken _accessToken = new AccessToken();

    /// <summary>
    /// Without a serverUrl the address comes from the online settings. It is read once here, so a
    /// later settings reload does not move an existing controller. Trailing slashes are cut because
    /// the templates put their own "/" after it.
    /// </summary>
    public MessageController(IPlayernameController playernames, string gameCloudId, int buildNumber, string? serverUrl = null)
    {
        _playernames = playernames ?? throw new ArgumentNullException(nameof(playernames));
        _gameCloudId = gameCloudId ?? string.Empty;
        _buildNumber = buildNumber.ToString(CultureInfo.InvariantCulture);
        _serverUrl = (serverUrl ?? OnlineSettings.Get(OnlineSettings.MessageServiceKey)).TrimEnd('/');
    }

    public CloudRequest<List<IReceivedMessage>, MessageErrors?> Inbox() => Inbox(string.Empty);

    /// <summary>
    /// A null type becomes empty, which CoInbox takes as a request for the inbox without a tag.
    /// </summary>
    public CloudRequest<List<IReceivedMessage>, MessageErrors?> Inbox(string messageType) => new(CoInbox(messageType ?? string.Empty));

    public CloudRequest<IReceivedMessage, MessageErrors?> GetMessage(IReceivedMessage message)
    {
        // Checked here and not in the coroutine, because an iterator's body runs only once it is
        // advanced; there the exception would surface later, away from the faulty call.
        ArgumentNullException.ThrowIfNull(message);
        return new(CoGetMessage(message));
    }

    public CloudRequest<MessageErrors?> UpdateMessage(IReceivedMessage message, Dictionary<string, object?> updatedData)
    {
        ArgumentNullException.ThrowIfNull(message);
        return new(CoUpdateMessage(message, updatedData));
    }

    public CloudRequest<MessageErrors?> MarkAsRead(IReceivedMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return new(CoMarkAsRead(message));
    }

    public CloudRequest<MessageErrors?> SendMessage(Message message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return new(CoSendMessage(message));
    }

    /// <summary>8 letters or digits, fresh for every update, from the system's cryptographic generator.</summary>
    public static string NewHash() => RandomNumberGenerator.GetString(HashAlphabet, HashLength);

    /// <summary>
    /// The server address goes in unescaped, since escaping would break its scheme and slashes. The
    /// values after it are escaped and fill the slots from 1 on, in the order given.
    /// </summary>
    string Url(string template, params string[] values) =>
        string.Format(CultureInfo.InvariantCulture, template, [_serverUrl, .. values.Select(CloudUrl.Escape)]);

    IEnumerator CoInbox(string messageType)
    {
        MessageErrors? tokenError = null;
        // An iterator cannot have out parameters, so the step hands its error back through this
        // callback. The variable is only meaningful once the yielded step has run to its end.
        yield return TokenStep(e => tokenError = e);
        if (tokenError is { } failed)
        {
            yield return new YieldError<MessageErrors?>(failed);
            yield break;
        }
        // An empty type must take the shorter path, as the tagged one would end in an empty
        // segment after "/tag/".
        bool tagged = messageType.Length > 0;
        string template = tagged ? TaggedInboxTemplate : InboxTemplate;
        string url = tagged
            ? Url(template, _playernames.InstallUuid, _playernames.PlayerUuid, messageType, _accessToken.Token)
            : Url(template, _playernames.InstallUuid, _playernames.PlayerUuid, _accessToken.Token);
        ApiRequest request = ApiRequest.Get(url, _buildNumber, _gameCloudId);
        yield return request;
        if (request.Error is { } error)
        {
            yield return new YieldError<MessageErrors?>(ErrorStep(error, false));
            yield break;
        }
        // A reply without a "playerMessages" list is an error, whereas an empty list is a success
        // with no messages.
        if (request.Result!.Json is not Dictionary<string, object?> reply || reply.GetValueOrDefault("playerMessages") is not List<object?> entries)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Api call {0} return unexpected json!", template));
            yield return new YieldError<MessageErrors?>(MessageErrors.GeneralError);
            yield break;
        }
        var messages = new List<IReceivedMessage>();
        foreach (object? entry in entries)
        {
            // A malformed entry is skipped without failing the rest: of three entries with one
            // lacking its "messageUuid", two are returned.
            if (ReceivedMessage.FromJson(entry) is { } message)
                messages.Add(message);
        }
        yield return new YieldResult<List<IReceivedMessage>>(messages);
    }

    IEnumerator CoGetMessage(IReceivedMessage message)
    {
        MessageErrors? tokenError = null;
        yield return TokenStep(e => tokenError = e);
        if (tokenError is { } failed)
        {
            yield return new YieldError<MessageErrors?>(failed);
            yield break;
        }
        ApiRequest request = ApiRequest.Get(Url(MessageTemplate, _playernames.PlayerUuid, _playernames.InstallUuid, message.MessageUuid, _accessToken.Token), _buildNumber, _gameCloudId);
        yield return request;
        if (request.Error is { } error)
        {
            yield return new YieldError<MessageErrors?>(ErrorStep(error, false));
            yield break;
        }
        // With a single message there is nothing to fall back on, so a reply FromJson rejects
        // fails the whole request, unlike in CoInbox.
        if (ReceivedMessage.FromJson(request.Result!.Json) is not { } fetched)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Api call {0} return unexpected json!", MessageTemplate));
            yield return new YieldError<MessageErrors?>(MessageErrors.GeneralError);
            yield break;
        }
        yield return new YieldResult<IReceivedMessage>(fetched);
    }

    IEnumerator CoUpdateMessage(IReceivedMessage message, Dictionary<string, object?> updatedData)
    {
        MessageErrors? tokenError = null;
        yield return TokenStep(e => tokenError = e);
        if (tokenError is { } failed)
        {
            yield return new YieldError<MessageErrors?>(failed);
            yield break;
        }
        // The encoding is only a probe and its text is discarded. Null or unencodable data ends as
        // GeneralError before anything is sent, rather than as an exception.
        if (updatedData == null || JsonText.Encode(updatedData) == null)
        {
            Log.Error("IMessageController.UpdateMessage was called with invalid json!");
            yield return new YieldError<MessageErrors?>(MessageErrors.GeneralError);
            yield break;
        }
        // The version is the one the caller's message was read with, which lets the service refuse
        // an update based on a stale copy.
        var body = new Dictionary<string, object?>
        {
            ["version"] = (double)message.Version,
            ["data"] = updatedData,
            ["hash"] = NewHash(),
        };
        ApiRequest request = ApiRequest.Post(Url(MessageTemplate, _playernames.PlayerUuid, _playernames.InstallUuid, message.MessageUuid, _accessToken.Token),
            body, _buildNumber, _gameCloudId);
        yield return request;
        // Success yields nothing, and the passed message keeps its old Version and Data. Call
        // GetMessage for the current state before updating it again.
        if (request.Error is { } error)
            yield return new YieldError<MessageErrors?>(ErrorStep(error, true));
    }

    IEnumerator CoMarkAsRead(IReceivedMessage message)
    {
        MessageErrors? tokenError = null;
        yield return TokenStep(e => tokenError = e);
        if (tokenError is { } failed)
        {
            yield return new YieldError<MessageErrors?>(failed);
            yield break;
        }
        ApiRequest request = ApiRequest.Post(Url(ReadTemplate, _playernames.InstallUuid, _playernames.PlayerUuid, _accessToken.Token),
            new Dictionary<string, object?> { ["messageUuid"] = message.MessageUuid }, _buildNumber, _gameCloudId);
        yield return request;
        if (request.Error is { } error)
            yield return new YieldError<MessageErrors?>(ErrorStep(error, false));
    }

    IEnumerator CoSendMessage(Message message)
    {
        MessageErrors? tokenError = null;
        yield return TokenStep(e => tokenError = e);
        if (tokenError is { } failed)
        {
            yield return new YieldError<MessageErrors?>(failed);
            yield break;
        }
        // The sender's ids come from the playername controller, not from the Message, which
        // carries only recipient, type and data.
        var body = new Dictionary<string, object?>
        {
            ["data"] = message.Data,
            ["fromAccountUuid"] = _playernames.PlayerUuid,
            ["fromInstallUuid"] = _playernames.InstallUuid,
            ["toAccountUuid"] = message.ToAccountUuid,
            ["messageType"] = message.MessageType,
        };
        ApiRequest request = ApiRequest.Post(Url(SendTemplate, _accessToken.Token), body, _buildNumber, _gameCloudId);
        yield return request;
        if (request.Error is { } error)
            yield return new YieldError<MessageErrors?>(ErrorStep(error, false));
    }

    /// <summary>Keeps the current token while it runs, else asks the accounts for one; reports the mapped error when none comes.</summary>
    IEnumerator TokenStep(Action<MessageErrors> failed)
    {
        // With a token still valid the step ends at once, without a request and without calling
        // the callback.
        if (!_accessToken.HasExpired)
            yield break;
        CloudRequest<IAccessToken, PlayernameErrors?> request = _playernames.RequestPlayerAccessToken(Resource);
        yield return request;
        // A request that ends with neither error nor token also counts as failed; its null Error
        // then falls to the default arm, GeneralError.
        if (request.Error is { } error || request.Result is not { } token)
        {
            failed(request.Error switch
            {
                PlayernameErrors.LostValidRefreshToken => MessageErrors.PlayernamesNotLoggedIn,
                PlayernameErrors.NoInternet => MessageErrors.NoInternet,
                _ => MessageErrors.GeneralError,
            });
            yield break;
        }
        // Reached only on success, so after a failure the expired token stays and the next
        // operation asks again.
        _accessToken = token;
    }

    /// <summary>
    /// The order of the tests decides the result: no internet wins, then a server error, and only
    /// then the error code. A server error carrying code 807 is therefore a GeneralError, even for
    /// an update.
    /// </summary>
    static MessageErrors ErrorStep(ApiError error, bool update)
    {
        if (error.NoInternet)
            return MessageErrors.NoInternet;
        if (error.ServerError)
        {
            Log.Error("Server error in MessageController: " + error.Error);
            return MessageErrors.GeneralError;
        }
        // A conflict is returned without logging, as the caller can resolve it by reading the
        // message again. The same code outside an update is logged and becomes GeneralError.
        if (update && error.ErrorCode == VersionConflict)
            return MessageErrors.ConcurrencyError;
        Log.Warning("Api call failed in MessageController: " + error.Error);
        return MessageErrors.GeneralError;
    }
}
