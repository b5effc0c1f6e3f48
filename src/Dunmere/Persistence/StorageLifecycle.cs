namespace VARNE.Storage;

/// <summary>How long a storage's values live; the value indexes the storage cache and is stored nowhere.</summary>
public enum StorageLifecycle
{
    /// <summary>"Storage": kept on disk for the life of the install.</summary>
    Forever = 0,

    /// <summary>"Storage"/player name: the player's settings.</summary>
    Player = 1,

    /// <summary>"Storage"/player name/"Game": the city; erased by a new game.</summary>
    Game = 2,

    /// <summary>In memory only; erased by a new session.</summary>
    Session = 3,

    /// <summary>"Storage"/"P": what the player bought.</summary>
    Purchases = 4,
}
