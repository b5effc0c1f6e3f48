using Stage;
using Stage.Widgets;

/// <summary>
/// The cloud-save question over the loading screen: the conflict popup on a state machine of its own,
/// whose start state is the loading screen itself.
/// </summary>
public sealed class CloudSaveQuestion : ICloudSaveQuestion
{
    readonly FiniteStateMachine _fsm;

    CloudSaveQuestion(FiniteStateMachine fsm, CloudSaveConflictPopupState popup)
    {
        _fsm = fsm;
        Popup = popup;
    }

    /// <summary>The question's popup.</summary>
    public CloudSaveConflictPopupState Popup { get; }

    /// <inheritdoc/>
    public bool CanOpen => _fsm.CurrentState != null;

    /// <inheritdoc/>
    public bool IsOpen => _fsm.CurrentState == Popup;

    /// <summary>Makes the question's popup on the screen's interface, its machine under <paramref name="parent"/>.</summary>
    public static CloudSaveQuestion Build(Transform parent, UIRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        FiniteStateMachine fsm = new SceneObject("Cloud Save Question", parent).AddComponent<FiniteStateMachine>();
        State screen = PopupKit.Add<State>("Loading Screen", fsm.Transform, 0, 0);
        // The loading screen itself, under the question: it has nothing of its own to open or close.
        screen.View = new SceneObject("Loading Screen View", root.Transform).AddComponent<ScreenView>();
        screen.View.State = screen;
        fsm.StartState = screen;
        return new CloudSaveQuestion(fsm, AccountPopupsBuilder.BuildCloudSaveConflict(fsm, root));
    }

    /// <inheritdoc/>
    public void Open(Action keepCloud, Action keepLocal, int localLevel, int cloudLevel)
    {
        _fsm.SwitchState(Popup);
        Popup.UpdateInfo(keepCloud, keepLocal, localLevel, cloudLevel);
    }

    sealed class ScreenView : GUIView
    {
        public override bool ShouldPlayPopupSfx => false;
    }
}
