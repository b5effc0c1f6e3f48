/*
 * Loads the real game scene headlessly and follows its goals from a first game into a new one. It
 * checks that the tree has started with three daily quests active, that a quest level reacts to
 * the live game state, and that NewGame followed by a second load yields a different tree without
 * the earlier claim.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Engine.DependencyTree;
using Stage;
using VARNEEngine;

namespace DunmereTests.Goals.Quests;

public sealed class GameSceneGoalsTests
{
    [Fact]
    public void The_game_scene_carries_the_goals_watching_the_players_game_with_three_daily_quests_drawn()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        try
        {
            GameScenes.RegisterAll();
            Stage.Scenes.Load(GameScene.SceneName);
            run.Step(3);

            DependencyTree tree = DependencyTree.Instance!;
            Assert.Equal(DependencyState.Started, tree.TreeState);
            Assert.NotEmpty(tree.Item(QuestContent.RegularQuestsIdentifier).Children);
            Assert.Equal(3, tree.Item(QuestContent.DailyQuestsIdentifier).Children.Count(q => q.IsActive));
            // A store's "400 Bad Request" reply is no quest's warning.
            Assert.DoesNotContain(run.Log.Of(LogType.Warning), w => w.Contains("Dependency", StringComparison.Ordinal)
                || (w.Contains("quest", StringComparison.OrdinalIgnoreCase) && !w.Contains("Bad Request", StringComparison.Ordinal)));

            // The first level of the level quest watches the live game state.
            Dependency reachLevel2 = tree.Item("q_level_1");
            // A new game stands at level 1, so progress is 1 and the target unmet; setting Level
            // to 2 meets it without another frame.
            Assert.Equal((false, 1), (reachLevel2.IsAchieved, reachLevel2.ProgressValue));
            DUNGameState.Instance!.Level = 2;
            Assert.True(reachLevel2.IsAchieved);
            reachLevel2.RewardClaimed = true;

            // A new game loads the scene again: its goals are read from the new saved game, not kept.
            VARNE.Storage.Storage.NewGame();
            Stage.Scenes.Load(GameScene.SceneName);
            run.Step(3);
            Assert.NotSame(tree, DependencyTree.Instance);
            Assert.False(DependencyTree.Instance!.Item("q_level_1").RewardClaimed);
            Assert.Equal(3, DependencyTree.Instance.Item(QuestContent.DailyQuestsIdentifier).Children.Count(q => q.IsActive));
        }
        finally
        {
            // The finally block runs before the using declarations dispose the run and then the
            // storage, so Daily detaches while both still exist. The check covers a failure before
            // Daily was available.
            if (Daily.IsAvailable)
                Daily.Instance.Detach();
        }
    }
}
