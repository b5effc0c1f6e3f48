using Stage;

namespace DUN;

/// <summary>
/// The gallery's cloud-save entry as the game meets it: waits for the saved games to be checked against
/// the cloud folder (<c>--cloud-dir</c>); a conflict asks the player through the game scene's resolver,
/// otherwise this game is pushed, as the game's autosave would, and the popup shows sample levels. Two
/// data folders that share one cloud folder thus meet the real question.
/// </summary>
public sealed class GalleryCloudSave : Component
{
    const float GiveUpSeconds = 5f;

    float _waited;

    public GameUIBuilder? Ui { get; set; }

    protected override void OnStarted()
    {
        // The pushed copy carries the player's level; the fixture island alone has no game state.
        GameManagers.Ensure(GameManagerSet.Timers | GameManagerSet.GameState);
        if (!StorageController.Initialized)
            StorageController.Initialize();
    }

    protected override void OnUpdate()
    {
        _waited += Time.UnscaledDeltaTime;
        if (!StorageController.Initialized && _waited < GiveUpSeconds)
            return;
        Enabled = false;
        if (StorageController.CloudStorage?.LastResolutionResult == ConflictResolver.ConflictSolution.AskPlayer)
        {
            SceneObject.AddComponent<GameSceneCloudSaveResolver>();
            return;
        }
        StorageController.SaveAll();
        Log.Info($"No cloud-save conflict here (signed in: {StorageController.CloudStorage?.Authenticated}, game state: {DUNGameState.IsAvailable}); "
            + "this game went to the cloud folder when it could, and the popup shows sample levels.");
        if (Ui != null)
            ShowSample(Ui);
    }

    /// <summary>The choice with sample levels; its buttons only log.</summary>
    public static void ShowSample(GameUIBuilder ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ui.Popups.RequestFirstPopup<CloudSaveConflictPopupState>(p => p.UpdateInfo(
            () => Log.Info("Gallery: the cloud game is kept."), () => Log.Info("Gallery: this device's game is kept."), 12, 31));
    }
}
