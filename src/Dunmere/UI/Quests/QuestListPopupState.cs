/// <summary>The quest list: daily and regular quests on two tabs, each quest with its current level to claim.</summary>
public class QuestListPopupState : PopupBaseState
{
    public QuestListView? QuestView => View as QuestListView;

    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        base.Enter(oldState);
        if (QuestView is { } view)
        {
            view.ClearView();
            view.InitView();
        }
    }
}
