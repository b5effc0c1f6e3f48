/*
 * Pins down how a node of the dependency tree becomes achieved and how the news travels. Nodes are
 * created and attached between BeginMutating and EndMutating, which Add does for one node at a
 * time; afterwards the tests flip conditions with SetInternallyAchieved. They then compare the
 * resulting flags, the achieved counts, the order of node and tree events and the captured log.
 * The last tests cover refused structure changes, the active and claimed flags, and nodes without
 * an identifier.
 */
using Engine.DependencyTree;
using Stage;

namespace DunmereTests.Goals.Tree;

public sealed class DependencyTreeTests : IDisposable
{
    readonly GoalsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    DependencyTree Tree => _rig.Tree;

    /// <summary>A node under <paramref name="parent"/> made and attached in its own bracket.</summary>
    Dependency Add(Dependency parent, string? id, params (string Name, string Value)[] properties)
    {
        // Both creating and attaching a node throw outside a bracket. The node is live once the
        // bracket ends, so a caller may flip its condition straight away.
        Tree.BeginMutating();
        Dependency node = Tree.CreateDependency(id, properties.Length == 0 ? null : properties.ToDictionary(p => p.Name, p => p.Value))!;
        parent.AddChild(node);
        Tree.EndMutating();
        return node;
    }

    /// <summary>
    /// All rows have three children. Without a minimum all three are needed; "2" asks for two or
    /// more, and a minimum of "0" with a maximum of "1" fails at two. An unmet condition of the
    /// node itself overrules any count, and "x" and "y" are not numbers, so the defaults apply.
    /// </summary>
    [Theory]
    [InlineData(3, null, null, true, true)]
    [InlineData(2, null, null, true, false)]
    [InlineData(2, "2", null, true, true)]
    [InlineData(3, "2", null, true, true)]
    [InlineData(1, "2", null, true, false)]
    [InlineData(2, "0", "1", true, false)]
    [InlineData(1, "0", "1", true, true)]
    [InlineData(0, "0", "1", true, true)]
    [InlineData(3, null, null, false, false)]
    [InlineData(3, "x", "y", true, true)]
    public void A_node_is_achieved_by_its_own_condition_and_the_count_of_its_achieved_children(
        int achievedChildren, string? min, string? max, bool internallyAchieved, bool expected)
    {
        _rig.Build(null);
        // A new node counts as achieved until told otherwise, and by default it would then keep
        // the flag. Switching that off lets parent and children fall back to unachieved.
        var properties = new List<(string, string)> { ("stay-achieved", "false") };
        if (min != null)
            properties.Add(("min-children-achieved", min));
        if (max != null)
            properties.Add(("max-children-achieved", max));
        Dependency parent = Add(Tree.Root, "parent", [.. properties]);
        Dependency[] children = [.. Enumerable.Range(0, 3).Select(i => Add(parent, "child" + i, ("stay-achieved", "false")))];

        // Children start out achieved, so the surplus is switched off: with achievedChildren 1
        // that is child1 and child2.
        for (int i = achievedChildren; i < 3; i++)
            children[i].SetInternallyAchieved(false);
        parent.SetInternallyAchieved(internallyAchieved);

        Assert.Equal(expected, parent.IsAchieved);
    }

    [Fact]
    public void A_node_without_children_follows_its_own_condition()
    {
        _rig.Build(null);
        Dependency leaf = Add(Tree.Root, "leaf", ("stay-achieved", "false"));
        Assert.True(leaf.IsAchieved);

        leaf.SetInternallyAchieved(false);

        Assert.False(leaf.IsAchieved);
    }

    [Fact]
    public void A_change_completes_in_the_ancestors_first_and_each_node_reports_before_the_tree()
    {
        _rig.Build(null);
        Dependency grandparent = Add(Tree.Root, "gp", ("stay-achieved", "false"));
        Dependency parent = Add(grandparent, "p", ("stay-achieved", "false"));
        Dependency leaf = Add(parent, "leaf", ("stay-achieved", "false"));
        // Done before subscribing, so that the list holds only the events of the one change under
        // test.
        leaf.SetInternallyAchieved(false);
        var order = new List<string>();
        foreach (Dependency node in new[] { grandparent, parent, leaf })
            node.AchievedChangedEvent += (d, a) => order.Add(d.Identifier + " " + a);
        Tree.DependencyAchievedChangedEvent += (d, a) => order.Add("tree: " + d.Identifier + " " + a);

        leaf.SetInternallyAchieved(true);

        Assert.Equal(["gp True", "tree: gp True", "p True", "tree: p True", "leaf True", "tree: leaf True"], order);
        // Only the change made outside a bracket is counted. Having been achieved when its bracket
        // ended adds nothing for a node that does not stay achieved.
        Assert.Equal(1, leaf.AchievedCount);
        Assert.Contains("Dependency leaf is now achieved.", _rig.Log.Of(LogType.Log));
    }

    [Fact]
    public void With_ordered_children_a_later_child_waits_for_the_one_before_it_in_the_same_call_chain()
    {
        _rig.Build(null);
        Dependency parent = Add(Tree.Root, "parent", ("ordered-children", "true"), ("stay-achieved", "false"));
        Dependency first = Add(parent, "first", ("stay-achieved", "false"));
        // Unmet before second is attached, so second is blocked from the start although its own
        // condition holds.
        first.SetInternallyAchieved(false);
        Dependency second = Add(parent, "second", ("stay-achieved", "false"));

        Assert.True(second.IsInternallyAchieved);
        Assert.False(second.IsAchieved);

        var order = new List<string>();
        Tree.DependencyAchievedChangedEvent += (d, a) => order.Add(d.Identifier + " " + a);
        first.SetInternallyAchieved(true);

        Assert.True(second.IsAchieved);
        Assert.True(parent.IsAchieved);
        // The node that set off the change reports last: by then its later sibling and their
        // parent have already reported.
        Assert.Equal(["parent True", "second True", "first True"], order);
    }

    [Fact]
    public void A_stay_achieved_node_keeps_its_flag_once_achieved_and_one_with_stay_achieved_false_follows_its_children()
    {
        _rig.Build(null);
        Dependency keeps = Add(Tree.Root, "keeps");
        Dependency follows = Add(Tree.Root, "follows", ("stay-achieved", "false"));
        Dependency keptChild = Add(keeps, "kept_child", ("stay-achieved", "false"));
        Dependency followedChild = Add(follows, "followed_child", ("stay-achieved", "false"));
        // keeps was achieved when its own bracket ended, while it had no children, so losing a
        // child cannot take the flag away. follows drops with its child.
        keptChild.SetInternallyAchieved(false);
        followedChild.SetInternallyAchieved(false);

        // Achieved in a bracket, a stay-achieved node is counted once when the bracket ends, and nothing is logged.
        Assert.Equal(1, keeps.AchievedCount);
        Assert.True(keeps.IsAchieved);
        Assert.False(follows.IsAchieved);
        Assert.DoesNotContain(_rig.Log.Of(LogType.Log), m => m.StartsWith("Dependency keeps", StringComparison.Ordinal));

        // One rise and one fall: the rise is the single count expected below, since being achieved
        // at the end of its bracket did not count.
        followedChild.SetInternallyAchieved(true);
        followedChild.SetInternallyAchieved(false);

        Assert.False(follows.IsAchieved);
        Assert.Equal(1, follows.AchievedCount);
    }

    [Fact]
    public void Structure_changes_outside_a_bracket_are_refused_and_leave_the_child_where_it_was()
    {
        _rig.Build(null);
        // Creating alone does not attach: the node has no parent and the tree does not know its
        // identifier.
        Tree.BeginMutating();
        Dependency child = Tree.CreateDependency("child", null)!;
        Tree.EndMutating();

        var error = Assert.Throws<InvalidOperationException>(() => Tree.Root.AddChild(child));
        Assert.Equal("Can't mutate DependencyTree outside of calls to BeginMutate() and EndMutate().", error.Message);
        // The refusal comes before any link is changed, so neither the child nor the root is left
        // half connected.
        Assert.Null(child.Parent);
        Assert.Equal(-1, child.ChildIndex);
        Assert.False(child.IsAttachedToTree);
        Assert.Empty(Tree.Root.Children);
        Assert.False(Tree.ContainsDependency("child"));

        Assert.Equal("Can't reset dependency while tree is not mutating.", Assert.Throws<InvalidOperationException>(() => child.Reset(null)).Message);
        Assert.Throws<InvalidOperationException>(() => Tree.CreateDependency("other", null));
    }

    [Fact]
    public void Misuse_of_the_structure_is_refused_with_its_message()
    {
        _rig.Build(null);
        Tree.BeginMutating();
        // A duplicate identifier is accepted at creation and refused only when the node is
        // attached.
        Dependency twin = Tree.CreateDependency("root", null)!;
        Dependency child = Tree.CreateDependency("child", null)!;

        Assert.Equal("A dependency with identifier 'root' already exists. (Parameter 'dep')", Assert.Throws<ArgumentException>(() => Tree.Root.AddChild(twin)).Message);
        Assert.Null(twin.Parent);
        // Index 2 is past the end of an empty child list, and the failed call leaves child free to
        // be attached next.
        Assert.StartsWith("Child insertion index 2 is out of range (0 children).", Assert.Throws<ArgumentOutOfRangeException>(() => Tree.Root.InsertChild(2, child)).Message);
        Tree.Root.AddChild(child);
        Assert.StartsWith("Child dependency already has a parent.", Assert.Throws<ArgumentException>(() => Tree.Root.AddChild(child)).Message);
        Tree.EndMutating();

        Assert.Equal("No dependency with identifier nowhere exists.", Assert.Throws<KeyNotFoundException>(() => Tree.Item("nowhere")).Message);
        Assert.Same(child, Tree.Item("child"));

        Tree.BeginMutating();
        // True for a child that was there, false for one already gone; removal also takes the
        // identifier out of the tree.
        Assert.True(Tree.Root.RemoveChild(child));
        Assert.False(Tree.Root.RemoveChild(child));
        Tree.EndMutating();
        Assert.False(Tree.ContainsDependency("child"));
    }

    [Fact]
    public void Active_and_claimed_flags_tell_the_tree_then_the_node_only_on_a_change_and_a_reset_clears_them_silently()
    {
        _rig.Build(null);
        Dependency quest = Add(Tree.Root, "quest");
        var order = new List<string>();
        Tree.DependencyActiveChangedEvent += (d, v) => order.Add("tree active " + v);
        Tree.DependencyRewardClaimedEvent += (d, v) => order.Add("tree claimed " + v);
        quest.ActiveChangedEvent += (d, v) => order.Add("node active " + v);
        quest.RewardClaimedEvent += (d, v) => order.Add("node claimed " + v);

        // A new node is active already, so this assignment raises nothing, as does the second
        // claim below. Here the tree reports before the node, the reverse of achieved changes.
        quest.IsActive = true;
        quest.IsActive = false;
        quest.RewardClaimed = true;
        quest.RewardClaimed = true;
        Assert.Equal(["tree active False", "node active False", "tree claimed True", "node claimed True"], order);

        order.Clear();
        Tree.BeginMutating();
        // Back to active and unclaimed, both of them real changes, yet no handler may hear of
        // them.
        quest.Reset(null);
        Tree.EndMutating();

        Assert.Empty(order);
        Assert.True(quest.IsActive);
        Assert.False(quest.RewardClaimed);
    }

    /// <summary>
    /// The comparison is case-sensitive: "True" does not count and leaves the node active.
    /// </summary>
    [Theory]
    [InlineData("true", false)]
    [InlineData("True", true)]
    public void A_china_only_node_is_inactive_at_every_build_only_for_exactly_true(string value, bool active)
    {
        _rig.Build(GoalsRig.Xml(GoalsRig.Node("regional", null, "china-only=" + value)));

        Assert.Equal(active, _rig.Tree.Item("regional").IsActive);
    }

    [Fact]
    public void An_anonymous_node_works_but_keeps_nothing_and_says_so()
    {
        _rig.Build(null);
        // Without an identifier there is no key to store anything under, so the node has no
        // persistent state.
        Dependency anonymous = Add(Tree.Root, null, ("stay-achieved", "false"));
        anonymous.SetInternallyAchieved(false);

        anonymous.SetInternallyAchieved(true);

        Assert.Null(anonymous.PersistentState);
        // The node does become achieved, but its count cannot be written: it stays 0 and a warning
        // is logged instead.
        Assert.Equal(0, anonymous.AchievedCount);
        Assert.Contains("Dependency (anonymous) is now achieved.", _rig.Log.Of(LogType.Log));
        Assert.Contains("Trying to set persistent property 'AchievedCount', but the dependency has no persistent state.", _rig.Warnings);
    }
}
