namespace DunmereTests.Shell.Islands;

/// <summary>The day's login reward in the game scene, as a player who finished the tutorial meets it.</summary>
public sealed class RealDailyRewardTests
{
    [Fact]
    public void Collect_pays_counts_down_plays_the_cards_and_closes_the_popup()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Map.HideWorldMap(Island.MainIsland, false);
        DUNTutorialManager.Instance!.QuitTutorial();
        // Offered from the first level, so no level-up popup comes between.
        DailyRewardsManager.Instance!._minimumLevel = 1;
        DailyRewardsManager.Instance.TryLapseDay();
        FiniteStateMachine fsm = PopupManager.Instance!.Fsm!;
        rig.Run.StepUntil(() => fsm.CurrentState is DailyRewardPopupState, 20 * 30);
        rig.Run.Step(30);
        var view = (DailyRewardPopupView)fsm.CurrentState!.View!;
        DailyReward reward = DailyRewardsManager.Instance.CurrentStreak!.GetDailyReward(view.CurrentIndex);
        decimal before = DUNGameState.Instance!.Balance.GetValue(reward.Currency);

        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        view._collectButton!.GetComponent<Stage.Widgets.Widget>()!.GetWorldCorners(c);
        System.Numerics.Vector3 at = Stage.Widgets.UIRoot.Find()!.Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
        rig.Run.Backend.Input.MoveMouse(at.X, at.Y).PressMouse();
        rig.Run.Step();
        rig.Run.Backend.Input.ReleaseMouse();
        rig.Run.Step();
        Assert.True(DailyRewardsManager.Instance.HasCollected);
        // The day's card is lifted above its neighbours for its animation, with all it shows still on top of it.
        DailyRewardSequenceItem card = view.Items[view.CurrentIndex];
        rig.Run.StepUntil(() => card._panel!.Depth == card._animationDepth, 5 * 30);
        foreach (Stage.Widgets.Widget shown in card.SceneObject.GetComponentsInChildren<Stage.Widgets.Widget>().Where(w => w != card._panel && w.SceneObject.ActiveInHierarchy))
            Assert.True(shown.Depth > card._panel!.Depth, shown.SceneObject.Name + " is drawn under its card");
        foreach (DailyRewardSequenceItem other in view.Items.Where(o => o != card))
            Assert.True(other.SceneObject.GetComponentsInChildren<Stage.Widgets.Widget>().Max(w => w.Depth) < card._panel!.Depth);

        rig.Run.StepUntil(() => fsm.CurrentState is HUDState, 10 * 30);
        Assert.True(DailyRewardsManager.Instance.HasCollected);
        Assert.Equal(before + reward.Value, DUNGameState.Instance!.Balance.GetValue(reward.Currency));
    }
}
