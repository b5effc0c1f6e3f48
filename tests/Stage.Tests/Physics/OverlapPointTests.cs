/*
 * Tests point queries against 2D colliders, both through Physics2D and on a collider itself. Add
 * puts a collider on a new object, and the order of those calls is the order in which the results
 * must come back. The tests then disable, deactivate, destroy or transform colliders and query
 * again. One of them also uses a weak reference to check that a destroyed object can be collected.
 */
using System.Numerics;

namespace Stage.Tests.Physics;

public sealed class OverlapPointTests : IDisposable
{
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    static T Add<T>(string name, Vector3 position) where T : Collider2D, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    [Fact]
    public void Every_collider_under_the_point_comes_back_in_creation_order()
    {
        var diamond = Add<PolygonCollider2D>("cell", new Vector3(0, 0, 0));
        diamond.Points = Geometry2D.Diamond(Vector2.Zero, 100, 50);
        var box = Add<BoxCollider2D>("house", new Vector3(10, 20, 0));
        box.Size = new Vector2(60, 60);
        var circle = Add<CircleCollider2D>("icon", new Vector3(5, 5, 0));
        circle.Radius = 10;
        Add<BoxCollider2D>("elsewhere", new Vector3(500, 0, 0));

        string[] Names(Vector2 p) => Physics2D.OverlapPointAll(p).Select(c => c.Name).ToArray();
        // The point (2, 2) lies in the diamond (2/50 + 2/25 = 0.12), in the house, which spans x
        // -20 to 40 and y -10 to 50, and about 4.2 from the circle's centre, within its radius of
        // 10.
        Assert.Equal(new[] { "cell", "house", "icon" }, Names(new Vector2(2, 2)));
        Assert.Equal(new[] { "house" }, Names(new Vector2(35, 45)));
        Assert.Empty(Names(new Vector2(-200, 0)));
        Assert.Equal("cell", Physics2D.OverlapPoint(new Vector2(2, 2))!.Name);

        // Three ways of leaving the results are covered: a disabled component, an inactive object
        // and, after a step, a destroyed one.
        box.Enabled = false;
        circle.SceneObject.SetActive(false);
        Assert.Equal(new[] { "cell" }, Names(new Vector2(2, 2)));
        SceneObject.Destroy(diamond.SceneObject);
        _host.Step();
        Assert.Empty(Names(new Vector2(2, 2)));
    }

    [Fact]
    public void A_destroyed_collider_is_let_go_before_any_query_and_the_rest_keep_creation_order()
    {
        var kept = new List<string>();
        WeakReference gone = DestroyMostThenAddMore(kept);
        _host.Step();
        // Repeated collections let objects that wait for a finalizer be freed in a later round. No
        // query runs before the check, so letting go must not depend on one.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(gone.IsAlive);
        // The expected order is a0, a3, a6, a9, then b0, b1, b2.
        Assert.Equal(kept, Physics2D.OverlapPointAll(Vector2.Zero).Select(c => c.Name));
    }

    // Out of line, so that no local of the test keeps the destroyed object.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference DestroyMostThenAddMore(List<string> kept)
    {
        var first = new List<BoxCollider2D>();
        for (int i = 0; i < 10; i++)
        {
            BoxCollider2D box = Add<BoxCollider2D>("a" + i, Vector3.Zero);
            box.Size = new Vector2(10, 10);
            first.Add(box);
        }
        // Index 4 is not a multiple of 3, so this object is among the six destroyed below. The
        // weak reference watches it without keeping it alive.
        var gone = new WeakReference(first[4].SceneObject);
        for (int i = 0; i < 10; i++)
        {
            if (i % 3 == 0)
                kept.Add(first[i].Name);
            else
                SceneObject.Destroy(first[i].SceneObject);
        }
        _host.Step();
        // Registering after so many went drops their slots; the newcomers still come last.
        for (int i = 0; i < 3; i++)
        {
            Add<BoxCollider2D>("b" + i, Vector3.Zero).Size = new Vector2(10, 10);
            kept.Add("b" + i);
        }
        return gone;
    }

    [Fact]
    public void A_collider_follows_its_objects_position_scale_rotation_and_offset()
    {
        var box = Add<BoxCollider2D>("box", new Vector3(100, 0, 0));
        box.Size = new Vector2(10, 2);
        box.Offset = new Vector2(5, 0);
        // The offset moves the box's middle to x = 105, so it spans 100 to 110, and the object's
        // own position lies on its edge.
        Assert.True(box.OverlapPoint(new Vector2(109, 0)));
        Assert.False(box.OverlapPoint(new Vector2(99, 0)));
        box.Transform.LocalRotationZ = 90;
        // The rotation turns the offset too: the box now runs from y = 0 to 10 above the object.
        Assert.True(box.OverlapPoint(new Vector2(100, 9)));
        box.Transform.LocalScale = new Vector3(-2, 1, 1); // mirrored and stretched (in its rotated frame)
        // Scaling acts before rotation: the span 0 to 10 becomes -20 to 0, which the 90 degrees
        // lay along Y, so -19 is inside.
        Assert.True(box.OverlapPoint(new Vector2(100, -19)));
    }
}
