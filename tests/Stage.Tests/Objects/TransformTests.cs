/*
 * Checks how a transform's world and local values follow from its parent chain, and how active
 * flags pass down that chain. The tests build small parent and child hierarchies of SceneObjects,
 * change one link or value, and read the effect on the other object. A TestHost is made with the
 * test class and disposed after it, and its Errors list collects what a refused operation reports.
 * AssertNear does the vector comparisons, since rotations leave rounding residue.
 */
using System.Numerics;

namespace Stage.Tests.Objects;

public class TransformTests : IDisposable
{
    readonly TestHost _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// A child's point is scaled first, then rotated, then translated. In the third row (1, 1) ×
    /// (2, 3) gives (2, 3), and adding the parent's (2, 0) gives (4, 3). The second row fixes the
    /// sense of rotation: 90 degrees turn +X into +Y.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3, Vector3> Chains => new()
    {
        // parent position, parent rotation, parent scale, child local position -> child world position
        { new Vector3(10, 5, 0), 0f, Vector3.One, new Vector3(1, 2, 3), new Vector3(11, 7, 3) },
        { Vector3.Zero, 90f, Vector3.One, new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { new Vector3(2, 0, 0), 0f, new Vector3(2, 3, 1), new Vector3(1, 1, 0), new Vector3(4, 3, 0) },
        { Vector3.Zero, 0f, new Vector3(-1, 1, 1), new Vector3(3, 1, 0), new Vector3(-3, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_childs_world_position_composes_the_parents_translation_rotation_and_scale(
        Vector3 parentPosition, float parentRotation, Vector3 parentScale, Vector3 local, Vector3 expected)
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = parentPosition;
        parent.Transform.LocalRotationZ = parentRotation;
        parent.Transform.LocalScale = parentScale;
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = local;

        AssertNear(expected, child.Transform.Position);
        // The round trip must also hold for the row with a scale of -1, where the inverse has to
        // undo a mirroring.
        AssertNear(local, parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_setting_a_world_position_sets_the_local_one()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position before the parent moves means that a world position remembered by
        // the child would be stale afterwards, and the next assertion would fail.
        _ = child.Transform.Position;
        parent.Transform.Position = new Vector3(5, 5, 0);
        AssertNear(new Vector3(6, 5, 0), child.Transform.Position);

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Going back to local undoes the parent: (9, 5) - (5, 5) = (4, 0), divided by the scale 2
        // gives (2, 0).
        child.Transform.Position = new Vector3(9, 5, 0);
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_values_as_asked(bool worldPositionStays)
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(3, 4, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(10, 0, 0);
        b.Transform.LocalRotationZ = 30;
        b.Transform.LocalScale = new Vector3(2, 2, 1);

        a.Transform.SetParent(b.Transform, worldPositionStays);

        // Keeping the world values means that the new local ones must cancel the parent's 30
        // degrees and its scale of 2. Otherwise the local values stay as they were, and the
        // unrotated object takes on the parent's 30 degrees.
        if (worldPositionStays)
        {
            AssertNear(new Vector3(3, 4, 0), a.Transform.Position);
            Assert.Equal(0f, a.Transform.RotationZ, 3);
            AssertNear(Vector3.One, a.Transform.LossyScale);
        }
        else
        {
            AssertNear(new Vector3(3, 4, 0), a.Transform.LocalPosition);
            Assert.Equal(30f, a.Transform.RotationZ, 3);
        }
        Assert.Same(b.Transform, a.Transform.Parent);
        Assert.Equal(1, b.Transform.ChildCount);
        Assert.DoesNotContain(a, a.Scene.GetRootObjects());
    }

    [Fact]
    public void Children_keep_their_order_and_an_object_cannot_become_its_own_ancestor()
    {
        var root = new SceneObject("root");
        var first = new SceneObject("first", root.Transform);
        var second = new SceneObject("second", root.Transform);
        var grandchild = new SceneObject("grandchild", first.Transform);

        // The grandchild hangs below first, which hangs below root, so this would close a loop.
        // The call reports an error instead of throwing and leaves the hierarchy as it was.
        root.Transform.SetParent(grandchild.Transform);

        Assert.Null(root.Transform.Parent);
        Assert.Same(first.Transform, root.Transform.GetChild(0));
        Assert.Same(second.Transform, root.Transform.GetChild(1));
        Assert.Contains(_stage.Errors, e => e.Message.Contains("own ancestor"));
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents_and_the_own_flag()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // The child's own flag stayed true while its parent was off, so detaching it is enough to
        // make it active again.
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
        child.Transform.SetParent(parent.Transform);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        child.SetActive(false);
        Assert.True(parent.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The limit applies to the length of the difference, not to each component.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
