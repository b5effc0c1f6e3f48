using Stage;
using VARNE.Storage;

/// <summary>
/// Takes a visited island's grid out of the player's game when its read-only copy goes, so the saved
/// game (and the cloud's copy of it) carries another player's island only in the one-day cache. A
/// newer visit that already wrote its own grid under the key keeps it.
/// </summary>
public sealed class VisitedGridRelease : Component
{
    public string storageKey = string.Empty;

    /// <summary>The grid the copy was built from; only this one is taken out.</summary>
    public Dictionary<string, object?>? grid;

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        Dictionary<string, object?>? root = Storage.Get(StorageLifecycle.Game)?.Root;
        if (root != null && grid != null && storageKey.Length > 0 && ReferenceEquals(root.GetValueOrDefault(storageKey), grid))
            root.Remove(storageKey);
        base.OnDestroyed();
    }
}
