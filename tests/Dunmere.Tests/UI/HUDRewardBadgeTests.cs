/*
 * Checks the number on the HUD's reward badge against a small goal tree. The constructor builds
 * the tree before the interface, with two groups under quests and one under daily_quests. The test
 * then switches a group off and claims rewards, reading the badge after each step.
 */
using DunmereTests.Goals;
using Engine.DependencyTree;
using Stage;

namespace DunmereTests.UI;

public sealed class HUDRewardBadgeTests : IDisposable
{
    DependencyTree _tree = null!;
    readonly HUDRig _rig;

    public HUDRewardBadgeTests()
    {
        _rig = new HUDRig(r =>
        {
            var o = new SceneObject("Goals");
            // The object stays inactive until treeXML is set, so the tree has its goals when it is
            // switched on.
            o.SetActive(false);
            _tree = o.AddComponent<DependencyTree>();
            _tree.treeXML = GoalsRig.Xml(
                GoalsRig.Node("quests", null,
                    GoalsRig.Node("level1", null, GoalsRig.Node("q1", null), GoalsRig.Node("q2", null)),
                    GoalsRig.Node("level2", null, GoalsRig.Node("q3", null)))
                + GoalsRig.Node("daily_quests", null, GoalsRig.Node("today", null, GoalsRig.Node("d1", null))));
            o.SetActive(true);
        });
        _rig.Pass();
    }

    public void Dispose() => _rig.Dispose();

    string Badge => _rig.View.rewardBadgeLabel!.Transform.Parent!.SceneObject.ActiveSelf ? HUDRig.Text(_rig.View.rewardBadgeLabel) : "hidden";

    [Fact]
    public void The_badge_counts_achieved_unclaimed_quests_of_active_groups_of_quests_and_daily_quests()
    {
        _rig.Hud.UpdateRewardBadge();
        // q1, q2, q3 and d1 make four. The later steps redraw the badge without another call to
        // UpdateRewardBadge.
        Assert.Equal("4", Badge);

        _tree.Item("level2").IsActive = false;
        Assert.Equal("3", Badge);

        _tree.Item("q2").RewardClaimed = true;
        Assert.Equal("2", Badge);

        _tree.Item("q1").RewardClaimed = true;
        _tree.Item("d1").RewardClaimed = true;
        Assert.Equal("hidden", Badge);
    }
}
