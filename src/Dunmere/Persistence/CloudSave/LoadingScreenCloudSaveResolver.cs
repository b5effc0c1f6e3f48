using Stage;
using Stage.Widgets;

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
    FiniteStateMachine? _fsm;
    CloudSaveConflictPopupState? _question;
    bool _pending;

    /// <summary>The question's popup, over the loading screen; none before <see cref="Build"/>.</summary>
    public CloudSaveConflictPopupState? Question => _question;

    /// <summary>True while the question is waiting to open or open: Play is not offered meanwhile.</summary>
    public bool IsAsking => _pending || (_question != null && _fsm?.CurrentState == _question);

    /// <summary>Makes the question's popup on the screen's interface, with a state machine of its own.</summary>
    public void Build(UIRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _fsm = new SceneObject("Cloud Save Question", Transform).AddComponent<FiniteStateMachine>();
        State screen = PopupKit.Add<State>("Loading Screen", _fsm.Transform, 0, 0);
        // The loading screen itself, under the question: it has nothing of its own to open or close.
        screen.View = new SceneObject("Loading Screen View", root.Transform).AddComponent<ScreenView>();
        screen.View.State = screen;
        _fsm.StartState = screen;
        _question = AccountPopupsBuilder.BuildCloudSaveConflict(_fsm, root);
    }

    sealed class ScreenView : GUIView
    {
        public override bool ShouldPlayPopupSfx => false;
    }

    protected override void OnConflictAskPlayer()
    {
        // Asked once a run: a question closed unanswered is not put again over a game already made.
        if (Cloud == null || _question == null || Cloud.PlayerAsked)
            return;
        Cloud.PlayerAsked = true;
        _pending = true;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // The machine enters its start state in its first update; the question opens over it after.
        if (!_pending || _fsm?.CurrentState == null || _question == null)
            return;
        _pending = false;
        _fsm.SwitchState(_question);
        Dictionary<string, object?> game = VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Root;
        _question.UpdateInfo(OnConflictResultPickCloud, OnConflictResultPickLocal, DUNGameState.StoredLevel(game), Cloud?.LastCloudGameState?.PlayerLevel ?? 1);
        Log.Info(CloudStorage.LogPrefix + " The cloud game and this one differ; the player is asked which to keep.");
    }
}
