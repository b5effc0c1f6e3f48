namespace VARNE.Cloud;

/// <summary>
/// The remote player stores of this device: each player account that used them has its own dictionary in
/// the owner's root dictionary (saved with the owner), holding one local copy per store name.
/// </summary>
public sealed class VMPStorageController : IVMPStorageController
{
    readonly IMessageController _messages;
    readonly IPlayernameController _playernames;
    readonly Dictionary<string, object?> _root;

    public VMPStorageController(IMessageController messages, IPlayernameController playernames, Dictionary<string, object?> root)
    {
        _messages = messages ?? throw new ArgumentNullException(nameof(messages));
        _playernames = playernames ?? throw new ArgumentNullException(nameof(playernames));
        _root = root ?? throw new ArgumentNullException(nameof(root));
    }

    /// <summary>The logged-in player's store of that name over its local copy (made empty when there is none).</summary>
    public VMPStorage Get(string storageKey)
    {
        ArgumentNullException.ThrowIfNull(storageKey);
        Dictionary<string, object?> player = Child(_root, _playernames.PlayerUuid);
        return new VMPStorage(storageKey, Child(player, storageKey), _messages, _playernames);
    }

    /// <summary>The dictionary under the key; an entry of another kind is replaced by an empty one.</summary>
    internal static Dictionary<string, object?> Child(Dictionary<string, object?> parent, string key)
    {
        if (parent.GetValueOrDefault(key) is Dictionary<string, object?> child)
            return child;
        child = [];
        parent[key] = child;
        return child;
    }
}
