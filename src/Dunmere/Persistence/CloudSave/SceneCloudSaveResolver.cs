using Stage;

/// <summary>
/// Acts on the outcome of the cloud comparison in a scene: keeps the local game or takes the cloud game.
/// Asking the player and a cloud game of a newer version are left to the game scene's resolver.
/// </summary>
public class SceneCloudSaveResolver : Component
{
    CloudStorage? _cloudStorage;

    /// <summary>The cloud storage this resolver listens to; none when storage was never initialised.</summary>
    protected CloudStorage? Cloud => _cloudStorage;

    protected virtual void OnConflictResultPickLocal()
    {
        _cloudStorage?.OnConflictResolved();
        // The local game overwrites the cloud copy.
        StorageController.SaveAll();
    }

    protected virtual void OnConflictResultPickCloud()
    {
        if (_cloudStorage == null)
            return;
        _cloudStorage.OnConflictResolved();
        _cloudStorage.LoadLastCloudSaveGame();
        // The cloud game is written locally and pushed back with a new state identifier.
        StorageController.SaveAll();
    }

    protected virtual void OnConflictAskPlayer()
    {
    }

    protected virtual void OnConflictResultInvalidGameVersion()
    {
    }

    protected override void OnStarted()
    {
        _cloudStorage = StorageController.CloudStorage;
        if (_cloudStorage == null)
            return;
        _cloudStorage.ConflictResolutionComplete += OnConflictResolutionComplete;
        OnConflictResolutionComplete(_cloudStorage.LastResolutionResult);
    }

    protected override void OnDestroyed()
    {
        if (_cloudStorage != null)
            _cloudStorage.ConflictResolutionComplete -= OnConflictResolutionComplete;
    }

    void OnConflictResolutionComplete(ConflictResolver.ConflictSolution outcome)
    {
        Log.Info("[SceneCloudSaveResolver] OnConflictResolutionComplete: " + outcome);
        switch (outcome)
        {
            case ConflictResolver.ConflictSolution.None:
                _cloudStorage?.OnConflictResolved();
                break;
            case ConflictResolver.ConflictSolution.PickLocal:
                OnConflictResultPickLocal();
                break;
            case ConflictResolver.ConflictSolution.PickCloud:
                OnConflictResultPickCloud();
                break;
            case ConflictResolver.ConflictSolution.AskPlayer:
                OnConflictAskPlayer();
                break;
            case ConflictResolver.ConflictSolution.InvalidGameVersion:
                OnConflictResultInvalidGameVersion();
                break;
        }
    }
}
