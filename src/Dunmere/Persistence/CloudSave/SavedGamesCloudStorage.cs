/*
 * Keeps the game's cloud copy as one named saved game, turning the service's nested open, read and
 * commit callbacks into the load and save calls that CloudStorage makes. Authenticate has to come
 * first: it obtains the client, and without one a load or save only logs a warning. Each load or
 * save opens the saved game anew and works on the handle it has just received. A failed load also
 * answers null, while a failed save reaches nothing but the log.
 */
using Device.SavedGames;
using Stage;

/// <summary>The cloud copy kept as the saved game "CloudSave" of the platform's saved-games service.</summary>
public class SavedGamesCloudStorage : ICloudStorage
{
    public const string LogPrefix = "[GPGS Cloud Save]";
    public const string SavedGameName = "CloudSave";

    readonly Func<ISavedGamesService> _service;
    /// <summary>
    /// Kept after a failed sign-in, so a later attempt reuses it without asking _service again.
    /// </summary>
    ISavedGamesService? _client;
    /// <summary>
    /// Tied to this instance: StorageController.RetryInitialize gets past a stalled sign-in by
    /// building a new CloudStorage, whose store starts with the flag clear.
    /// </summary>
    bool _signingIn;

    /// <summary>Over the service the device offers (<see cref="SavedGames.Current"/>).</summary>
    public SavedGamesCloudStorage()
        : this(static () => SavedGames.Current)
    {
    }

    /// <summary>Over the service <paramref name="service"/> gives when the client is first set up.</summary>
    public SavedGamesCloudStorage(Func<ISavedGamesService> service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _service = service;
    }

    /// <summary>False until the client has been set up; then the service's signed-in state.</summary>
    public bool Authenticated => _client?.IsSignedIn ?? false;

    /// <summary>Signs in; answers false at once when signed in already or while a sign-in runs.</summary>
    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Authenticated || _signingIn)
        {
            callback(false);
            return;
        }
        _client ??= _service();
        // Set before SignIn, because an answer given within the call would otherwise have its
        // reset overwritten and block later attempts.
        _signingIn = true;
        _client.SignIn((success, message) =>
        {
            // Cleared before the callback runs, so that the callback may itself try again after a
            // failure.
            _signingIn = false;
            if (!success)
                Log.Warning(string.Format("{0} Authentication failed: {1}", LogPrefix, message));
            callback(success);
        });
    }

    public void LoadFromCloud(Action<byte[]?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ISavedGamesService? client = _client;
        if (client == null)
        {
            Log.Warning(string.Format("{0} Loading was unsuccessful: {1}", LogPrefix, SavedGameStatus.NotSignedIn));
            callback(null);
            return;
        }
        client.Open(SavedGameName, (opened, game) =>
        {
            // A missing game counts as a failure even when the status is Success; the warning then
            // shows Success.
            if (opened != SavedGameStatus.Success || game == null)
            {
                Log.Warning(string.Format("{0} Loading was unsuccessful: {1}", LogPrefix, opened));
                callback(null);
                return;
            }
            client.Read(game, (read, data) =>
            {
                if (read != SavedGameStatus.Success)
                {
                    Log.Warning(string.Format("{0} Loading was unsuccessful: {1}", LogPrefix, read));
                    callback(null);
                    return;
                }
                // Passed on unchecked: CloudStorage takes null and empty data alike as no cloud
                // game.
                callback(data);
            });
        });
    }

    public void SaveToCloud(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ISavedGamesService? client = _client;
        if (client == null)
        {
            Log.Warning(string.Format("{0} Reading data was unsuccessful: {1}", LogPrefix, SavedGameStatus.NotSignedIn));
            return;
        }
        client.Open(SavedGameName, (opened, game) =>
        {
            if (opened != SavedGameStatus.Success || game == null)
            {
                Log.Warning(string.Format("{0} Reading data was unsuccessful: {1}", LogPrefix, opened));
                return;
            }
            client.Commit(game, data, committed =>
            {
                if (committed != SavedGameStatus.Success)
                    Log.Warning(string.Format("{0} Saving data was unsuccesful: {1}", LogPrefix, committed));
            });
        });
    }
}
