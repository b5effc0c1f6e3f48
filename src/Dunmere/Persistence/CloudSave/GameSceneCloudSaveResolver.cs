using Stage;
using VARNE.Scheduling;
using VelmoraNativeBindings;

/// <summary>
/// The game scene's resolver: asks the player which game to keep when the two differ, and tells the
/// player when the cloud game comes from a newer version (nothing is pushed for the rest of the session).
/// </summary>
public class GameSceneCloudSaveResolver : SceneCloudSaveResolver
{
    public const string GameSceneName = "Game";

    protected override void OnConflictAskPlayer()
    {
        // The loading screen asked already and the player closed the question: the local game plays, and
        // taking the cloud game now would leave what was made of the local one to write it back.
        if (Cloud?.PlayerAsked == true)
            return;
        NextUpdate(() => PopupManager.Instance?.RequestFirstPopup(typeof(CloudSaveConflictPopupState), OnConflictPopupOpened));
    }

    protected override void OnConflictResultInvalidGameVersion() =>
        NextUpdate(() => PopupManager.Instance?.RequestFirstPopup(typeof(GenericPopupState), state =>
        {
            if (state is GenericPopupState popup)
            {
                popup.UpdateInfo(null, null, Localization.GetText("conflict_gameversion_title"), Localization.GetText("conflict_gameversion_body"),
                    Localization.GetText("ok"), null, null, null, null, dismissable: false);
            }
        }));

    void OnConflictPopupOpened(object state)
    {
        if (state is not CloudSaveConflictPopupState popup)
            return;
        int localLevel = DUNGameState.InstanceIfAvailable?.Level ?? 0;
        int cloudLevel = Cloud?.LastCloudGameState?.PlayerLevel ?? 1;
        popup.UpdateInfo(KeepCloud, OnConflictResultPickLocal, localLevel, cloudLevel);
    }

    void KeepCloud()
    {
        OnConflictResultPickCloud();
        // Everything in the game scene was built from the game that has just been replaced.
        NativeBindings.Instance?.ShowSpinner();
        Scenes.Load(GameSceneName);
    }

    static void NextUpdate(Action action)
    {
        Scheduler? scheduler = Scheduler.Instance;
        if (scheduler == null)
        {
            Log.Warning("[SceneCloudSaveResolver] No scheduler to show the cloud-save popup on.");
            return;
        }
        scheduler.ExecuteNextFrame(action);
    }
}
