using System.Collections;

namespace VARNE.Cloud;

/// <summary>
/// One named key/value store of a player account, kept locally and on the message service as a message
/// the account sends itself, typed with the store's name. An upload that finds the service's copy changed
/// by another device since it was listed is refused; the service's copy then replaces the local one.
/// </summary>
public sealed class VMPStorage
{
    readonly IMessageController _messages;
    readonly IPlayernameController _playernames;

    public VMPStorage(string storageKey, Dictionary<string, object?> contents, IMessageController messages, IPlayernameController playernames)
    {
        StorageKey = storageKey ?? throw new ArgumentNullException(nameof(storageKey));
        Contents = contents ?? throw new ArgumentNullException(nameof(contents));
        _messages = messages ?? throw new ArgumentNullException(nameof(messages));
        _playernames = playernames ?? throw new ArgumentNullException(nameof(playernames));
    }

    public string StorageKey { get; }

    /// <summary>The local copy, shared by every store object of the same player and name; change it, then upload.</summary>
    public Dictionary<string, object?> Contents { get; }

    public CloudRequest<MessageErrors?> TrySendToServer() => new(CoSend());

    IEnumerator CoSend()
    {
        CloudRequest<List<IReceivedMessage>, MessageErrors?> listing = _messages.Inbox(StorageKey);
        yield return listing;
        if (listing.Error is { } listError)
        {
            yield return new YieldError<MessageErrors?>(listError);
            yield break;
        }
        if (listing.Result is not { Count: > 0 } stored)
        {
            CloudRequest<MessageErrors?> send = _messages.SendMessage(new Message(_playernames.PlayerUuid, StorageKey, Contents));
            yield return send;
            if (send.Error is { } sendError)
                yield return new YieldError<MessageErrors?>(sendError);
            yield break;
        }
        IReceivedMessage current = stored[0];
        CloudRequest<MessageErrors?> update = _messages.UpdateMessage(current, Contents);
        yield return update;
        if (update.Error is not { } updateError)
            yield break;
        if (updateError != MessageErrors.ConcurrencyError)
        {
            yield return new YieldError<MessageErrors?>(updateError);
            yield break;
        }
        CloudRequest<IReceivedMessage, MessageErrors?> fetch = _messages.GetMessage(current);
        yield return fetch;
        if (fetch.Error is { } fetchError)
        {
            yield return new YieldError<MessageErrors?>(fetchError);
            yield break;
        }
        // The service's copy wins: what changed here since the last good upload is dropped.
        Contents.Clear();
        foreach ((string key, object? value) in fetch.Result.Data ?? [])
            Contents[key] = value;
        yield return new YieldError<MessageErrors?>(MessageErrors.ConcurrencyError);
    }
}
