using VARNE.Core;

/// <summary>
/// Other players' islands for a visit: downloads, the cache and the read-only island data. Until the
/// visiting service is built it downloads nothing and its cache stays empty, so every answer is "not
/// cached" and no download ever arrives.
/// </summary>
public class DUNVisitingIslandsManager : SingletonComponent<DUNVisitingIslandsManager>
{
    /// <summary>Told when one island of a player has been downloaded into the cache.</summary>
    public delegate void DataDownloadedEventHandler(Island island, string installUuid);

    public event DataDownloadedEventHandler? DataDownloadedEvent;

    /// <summary>The install ids whose islands were asked for, oldest first.</summary>
    public IReadOnlyList<string> RequestedDownloads => _requested;

    readonly List<string> _requested = [];

    /// <summary>Starts the download of each of the nine islands of that player.</summary>
    public void DownloadAllIslandsData(string installUuid)
    {
        ArgumentNullException.ThrowIfNull(installUuid);
        if (_requested.Count == 16)
            _requested.RemoveAt(0);
        _requested.Add(installUuid);
        Stage.Log.Info("The islands of " + installUuid + " wait for the visiting service.");
    }

    public bool VisitingIslandDataAvaible(Island island, string installUuid) => false;

    public bool IsUnlocked(Island island, string installUuid) => false;

    /// <summary>Writes the cached island of that player where the read-only island scene reads it; false when it is not cached.</summary>
    public bool LoadVisitingIslandData(Island island, string installUuid) => false;

    /// <summary>Tells the listeners that an island of a player has arrived in the cache.</summary>
    protected void FireDataDownloaded(Island island, string installUuid) => DataDownloadedEvent?.Invoke(island, installUuid);
}
