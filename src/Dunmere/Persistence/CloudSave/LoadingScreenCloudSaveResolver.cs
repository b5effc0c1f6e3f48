using Stage;

/// <summary>
/// The loading screen's resolver. It deals with the cloud comparison before "Game" makes anything from
/// the saved game, so that a cloud game taken is the game the session is made of: nothing already built
/// from the local game is left to write it back. When the two games differ it asks the player over the
/// loading screen, and Play waits for the answer; a question closed unanswered leaves the local game,
/// pushes nothing in this run and comes back at the next start. A cloud game of a newer version is left
/// to the game scene's resolver, which tells the player in the game.
/// </summary>
public class LoadingScreenCloudSaveResolver : SceneCloudSaveResolver
{
    bool _pending;

    /// <summary>The question put over the loading screen; the scene that makes the screen sets it.</summary>
    public ICloudSaveQuestion? Question { get; set; }

    /// <summary>True while the question is waiting to open or open: Play is not offered meanwhile.</summary>
    public bool IsAsking => _pending || Question?.IsOpen == true;

    protected override void OnConflictAskPlayer()
    {
        // Asked once a run: a question closed unanswered is not put again over a game already made.
        if (Cloud == null || Question == null || Cloud.PlayerAsked)
            return;
        Cloud.PlayerAsked = true;
        _pending = true;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // The question's machine enters its start state in its first update; the question opens over it after.
        if (!_pending || Question is not { CanOpen: true } question)
            return;
        _pending = false;
        Dictionary<string, object?> game = VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Root;
        question.Open(OnConflictResultPickCloud, OnConflictResultPickLocal, DUNGameState.StoredLevel(game), Cloud?.LastCloudGameState?.PlayerLevel ?? 1);
        Log.Info(CloudStorage.LogPrefix + " The cloud game and this one differ; the player is asked which to keep.");
    }
}
