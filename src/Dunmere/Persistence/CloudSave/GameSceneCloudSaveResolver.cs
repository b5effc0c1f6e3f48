using Stage;
using VARNE.Core;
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
        NextUpdate(() => GameHooks.Notices.AskWhichGameToKeep(KeepCloud, OnConflictResultPickLocal, () => Cloud?.LastCloudGameState?.PlayerLevel ?? 1));
    }

    protected override void OnConflictResultInvalidGameVersion() => NextUpdate(() => GameHooks.Notices.TellCloudGameIsNewer());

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
