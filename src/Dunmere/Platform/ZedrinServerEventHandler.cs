using Stage;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// The attribution event tokens the game server names in its pull replies: remembers, in the player's
/// storage, which tokens this player has seen, and tells listeners of each new one other than the token
/// the server marks as registered.
/// </summary>
public static class ZedrinServerEventHandler
{
    public const string StorageKey = "zedrinserverEventStorage";
    public const string SeenKey = "adjust_key";

    sealed class RunState
    {
        public Action<List<string>, string?>? RecievedEventTokens;
        public Action<string>? RecievedNewNonRegisteredEventToken;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>Raised with one reply's tokens other than the registered one, and the registered token.</summary>
    public static event Action<List<string>, string?>? RecievedEventTokens
    {
        add => InScope.RecievedEventTokens += value;
        remove => InScope.RecievedEventTokens -= value;
    }

    /// <summary>Raised once for each token seen for the first time that is not the registered token.</summary>
    public static event Action<string>? RecievedNewNonRegisteredEventToken
    {
        add => InScope.RecievedNewNonRegisteredEventToken += value;
        remove => InScope.RecievedNewNonRegisteredEventToken -= value;
    }

    /// <summary>The tokens seen so far, in the order they came; read from the player's storage, made empty there when absent.</summary>
    public static StorableStringList SeenTokens
    {
        get
        {
            Dictionary<string, object?> events = EventStorage();
            switch (events.GetValueOrDefault(SeenKey))
            {
                case StorableStringList list:
                    return list;
                case IEnumerable<object?> older:
                    // A list kept as plain values (the web service's move of an older save): the same tokens, as the stored list.
                    var moved = new StorableStringList();
                    moved.AddRange(older.OfType<string>().Distinct(StringComparer.Ordinal));
                    events[SeenKey] = moved;
                    return moved;
                case null:
                    break;
                default:
                    Log.Error($"The seen attribution event tokens under '{StorageKey}/{SeenKey}' are not a list of texts; starting a new list.");
                    break;
            }
            var fresh = new StorableStringList();
            events[SeenKey] = fresh;
            return fresh;
        }
        set => EventStorage()[SeenKey] = value ?? new StorableStringList();
    }

    /// <summary>One pull's "adjust_tokens" (a comma list, empty parts kept) and "adjust_registered_token" (none when the reply lacks it).</summary>
    public static void HandleAdjust(string tokens, string? registeredToken)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        string[] parts = tokens.Split(',');
        InScope.RecievedEventTokens?.Invoke(parts.Where(p => registeredToken == null || p != registeredToken).ToList(), registeredToken);
        StorableStringList seen = SeenTokens;
        foreach (string part in parts)
        {
            if (part.Length == 0)
            {
                Log.Warning("Zedrin server sent empty adjust_tokens");
                continue;
            }
            if (seen.Contains(part))
                continue;
            seen.Add(part);
            if (registeredToken == null)
            {
                Log.Error("Zedrin server did not send a value for key 'adjust_registered_token'. Big problem; report to RBN immediately");
                // Without the registered token the first token ever seen is taken to be it.
                if (seen.Count >= 2)
                    InScope.RecievedNewNonRegisteredEventToken?.Invoke(part);
            }
            else if (!string.Equals(part, registeredToken, StringComparison.Ordinal))
            {
                InScope.RecievedNewNonRegisteredEventToken?.Invoke(part);
            }
        }
    }

    static Dictionary<string, object?> EventStorage()
    {
        Dictionary<string, object?> player = Storage.Get(StorageLifecycle.Player)!.Root;
        if (player.GetValueOrDefault(StorageKey) is not Dictionary<string, object?> events)
            player[StorageKey] = events = [];
        return events;
    }

    /// <summary>The seen tokens as one stored object.</summary>
    public class StorableStringList : StorableList<string>
    {
    }
}
