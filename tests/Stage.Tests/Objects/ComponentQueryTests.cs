/*
 * Checks the lookup of components on one object, up and down its tree, and across the loaded
 * scenes. Results follow the order of adding, with the transform first, and inactive objects are
 * passed over unless the caller asks for them. Alpha and Beta are empty types that only give the
 * queries something to tell apart.
 */
namespace Stage.Tests.Objects;

public class ComponentQueryTests : IDisposable
{
    readonly TestHost _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Alpha carries this and Beta does not, so a query can be made by interface instead of by
    /// component class.
    /// </summary>
    interface IMarker
    {
    }

    sealed class Alpha : Component, IMarker
    {
    }

    sealed class Beta : Component
    {
    }

    [Fact]
    public void The_transform_comes_first_and_components_keep_the_order_they_were_added_in()
    {
        var o = new SceneObject("o");
        var beta = o.AddComponent<Beta>();
        var alpha = o.AddComponent<Alpha>();

        Assert.Equal(new Component[] { o.Transform, beta, alpha }, o.GetComponents<Component>());
        Assert.Same(alpha, o.GetComponent<IMarker>());
        // Asking for another Transform hands back the existing one.
        Assert.Same(o.Transform, o.AddComponent(typeof(Transform)));
    }

    /// <summary>
    /// The cases remove the first component, two inner ones, and the last, an inner and the first
    /// in descending order. Even indexes are Alpha, odd ones Beta.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 1, 4 })]
    [InlineData(new[] { 5, 2, 0 })]
    public void Destroying_components_anywhere_in_a_long_list_keeps_the_rest_in_order(int[] destroyed)
    {
        var o = new SceneObject("o");
        var added = new List<Component>();
        for (int i = 0; i < 6; i++)
            added.Add(i % 2 == 0 ? o.AddComponent<Alpha>() : o.AddComponent<Beta>());

        foreach (int i in destroyed)
            SceneObject.Destroy(added[i]);
        // Removal happens in this frame. Adding another component afterwards shows that it goes to
        // the end and not into a gap.
        _stage.Step();
        var late = o.AddComponent<Beta>();

        var expected = new List<Component> { o.Transform };
        // For { 1, 4 } this leaves the transform, 0, 2, 3, 5 and then the late one, so the first
        // Beta is number 3.
        expected.AddRange(added.Where((_, i) => !destroyed.Contains(i)));
        expected.Add(late);
        Assert.Equal(expected, o.GetComponents<Component>());
        Assert.Same(expected.OfType<Beta>().First(), o.GetComponent<Beta>());
    }

    [Fact]
    public void Searches_up_and_down_the_tree_skip_inactive_objects_unless_asked()
    {
        var root = new SceneObject("root");
        var middle = new SceneObject("middle", root.Transform);
        var leaf = new SceneObject("leaf", middle.Transform);
        var alpha = middle.AddComponent<Alpha>();
        var leafBeta = leaf.AddComponent<Beta>();

        Assert.Same(alpha, leaf.GetComponentInParent<Alpha>());
        Assert.Same(leafBeta, root.GetComponentInChildren<Beta>());

        // The leaf is not switched off itself, but it counts as inactive below an inactive parent,
        // so the search from the root misses its Beta.
        middle.SetActive(false);
        Assert.Null(leaf.GetComponentInParent<Alpha>());
        Assert.Same(alpha, leaf.GetComponentInParent<Alpha>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Beta>());
        Assert.Same(leafBeta, root.GetComponentInChildren<Beta>(includeInactive: true));
        Assert.Equal(new Component[] { root.Transform }, root.GetComponentsInChildren<Component>());
        // An object's own components come before those of its children, and an inactive starting
        // object is included as well.
        Assert.Equal(new Component[] { middle.Transform, alpha, leaf.Transform, leafBeta },
            middle.GetComponentsInChildren<Component>(includeInactive: true));
    }

    [Fact]
    public void Find_and_find_objects_of_type_look_through_every_loaded_scene_and_skip_destroyed_ones()
    {
        var a = new SceneObject("a").AddComponent<Alpha>();
        var hidden = new SceneObject("hidden");
        var b = hidden.AddComponent<Alpha>();
        hidden.SetActive(false);
        var doomed = new SceneObject("doomed").AddComponent<Alpha>();
        // Takes effect at once, so the queries below need no frame in between.
        SceneObject.DestroyImmediate(doomed.SceneObject);

        Assert.Equal(new[] { a }, SceneObject.FindObjectsOfType<Alpha>());
        Assert.Equal(new[] { a, b }, SceneObject.FindObjectsOfType<Alpha>(includeInactive: true));
        Assert.Same(a, SceneObject.FindObjectOfType<IMarker>());
        Assert.Same(a.SceneObject, SceneObject.Find("a"));
        // Find by name passes over inactive objects too.
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Null(SceneObject.Find("doomed"));
    }
}
