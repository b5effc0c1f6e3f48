using VARNE.Storage;

namespace DUN;

/// <summary>
/// The transaction ids of the purchases granted, kept in the game's own storage beside what they
/// granted, so that one save records both: a purchase the store delivers again whose id is recorded
/// was granted already and is only marked consumed.
/// </summary>
public static class PurchaseGrants
{
    public const string StorageKey = "PurchaseGrants";

    static Dictionary<string, object?> Records
    {
        get
        {
            Dictionary<string, object?> root = Storage.Get(StorageLifecycle.Game)!.Root;
            if (root.GetValueOrDefault(StorageKey) is Dictionary<string, object?> records)
                return records;
            records = [];
            root[StorageKey] = records;
            return records;
        }
    }

    public static bool IsGranted(string transactionId) => Records.ContainsKey(transactionId);

    /// <summary>Records the grant in memory; the next save of the game writes it with what was granted.</summary>
    public static void Record(string transactionId, string productIdentifier) => Records[transactionId] = productIdentifier;

    public static void Forget(string transactionId) => Records.Remove(transactionId);

    /// <summary>
    /// Carries the grants recorded in <paramref name="before"/> (the game being replaced) into
    /// <paramref name="after"/> (its replacement, a cloud copy made earlier): a purchase granted here after
    /// that copy was made stays granted, so the store's delivery of it again is only a consumption.
    /// </summary>
    public static void KeepAcross(Dictionary<string, object?> before, Dictionary<string, object?> after)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        if (before.GetValueOrDefault(StorageKey) is not Dictionary<string, object?> kept || kept.Count == 0)
            return;
        if (after.GetValueOrDefault(StorageKey) is not Dictionary<string, object?> records)
        {
            records = [];
            after[StorageKey] = records;
        }
        foreach ((string id, object? product) in kept)
            records.TryAdd(id, product);
    }

    /// <summary>Drops the records of purchases the store no longer holds: they can never be delivered again.</summary>
    public static void KeepOnly(IEnumerable<string> pendingTransactionIds)
    {
        var pending = new HashSet<string>(pendingTransactionIds, StringComparer.Ordinal);
        Dictionary<string, object?> records = Records;
        foreach (string id in records.Keys.Where(k => !pending.Contains(k)).ToList())
            records.Remove(id);
    }
}
