/*
 * Defines the calls through which nodes report to their tree, and the private implementation that
 * forwards them. A node holds only the abstract Communicator; CommunicatorInstance passes each
 * notification straight to the matching On method of its tree, in the same call and without
 * queueing. A node's report has therefore been handled by the tree when the call returns.
 */
namespace Engine.DependencyTree;

public partial class DependencyTree
{
    /// <summary>The narrow way a node talks to its tree; one per tree.</summary>
    public abstract class Communicator
    {
        public abstract DependencyTree Tree { get; }

        public abstract void NotifySubTreeAttached(Dependency parent, Dependency child);

        public abstract void NotifySubTreeDetached(Dependency parent, Dependency child);

        public abstract void NotifySubTreeAchievedChanged(Dependency subTree, bool achieved);

        public abstract void NotifyActiveChanged(Dependency dependency, bool active);

        public abstract void NotifyRewardClaimed(Dependency dependency, bool claimed);
    }

    /// <summary>The tree's own communicator: every call goes to the tree.</summary>
    sealed class CommunicatorInstance : Communicator
    {
        readonly DependencyTree _tree;

        public CommunicatorInstance(DependencyTree tree)
        {
            ArgumentNullException.ThrowIfNull(tree);
            // The check looks at the tree's own field, which this constructor does not set. The
            // second communicator is refused only once the creator has stored the first in that
            // field.
            if (tree._communicator != null)
                throw new ArgumentException("The specified tree already has a communicator.", nameof(tree));
            _tree = tree;
        }

        public override DependencyTree Tree => _tree;

        public override void NotifySubTreeAttached(Dependency parent, Dependency child) => _tree.OnSubTreeAttached(parent, child);

        public override void NotifySubTreeDetached(Dependency parent, Dependency child) => _tree.OnSubTreeDetached(parent, child);

        public override void NotifySubTreeAchievedChanged(Dependency subTree, bool achieved) => _tree.OnSubTreeAchievedChanged(subTree, achieved);

        public override void NotifyActiveChanged(Dependency dependency, bool active) => _tree.OnDependencyActiveChanged(dependency, active);

        public override void NotifyRewardClaimed(Dependency dependency, bool claimed) => _tree.OnDependencyRewardClaimed(dependency, claimed);
    }
}
