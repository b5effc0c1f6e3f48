namespace VARNE.Core;

/// <summary>What the storage tells or asks the player, in the game's popups.</summary>
public interface IStorageNotices
{
    /// <summary>Shows that the disk is full, with quitting as the only way out; false when nothing can show it now.</summary>
    bool ShowDiskFull(Action quit);

    /// <summary>
    /// Asks, first in the popup queue, which game to keep; the local level is the game's own, the cloud's
    /// is read when the question opens.
    /// </summary>
    void AskWhichGameToKeep(Action keepCloud, Action keepLocal, Func<int> cloudLevel);

    /// <summary>Tells, first in the popup queue, that the cloud game comes from a newer version of the game.</summary>
    void TellCloudGameIsNewer();
}
