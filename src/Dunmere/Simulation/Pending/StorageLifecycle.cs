namespace VARNE.Storage;

/// <summary>How long a storage's values live; the value indexes the storage cache and is stored nowhere.</summary>
public enum StorageLifecycle
{
    Forever = 0,
    Player = 1,
    Game = 2,
    Session = 3,
    Purchases = 4,
}
