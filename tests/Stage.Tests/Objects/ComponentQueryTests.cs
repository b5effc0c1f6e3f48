namespace Stage.Tests.Objects;

public class ComponentQueryTests : IDisposable
{
    readonly TestHost _stage = new();

    public void Dispose() => _stage.Dispose();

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
        Assert.Same(o.Transform, o.AddComponent(typeof(Transform)));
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

        middle.SetActive(false);
        Assert.Null(leaf.GetComponentInParent<Alpha>());
        Assert.Same(alpha, leaf.GetComponentInParent<Alpha>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Beta>());
        Assert.Same(leafBeta, root.GetComponentInChildren<Beta>(includeInactive: true));
        Assert.Equal(new Component[] { root.Transform }, root.GetComponentsInChildren<Component>());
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
        SceneObject.DestroyImmediate(doomed.SceneObject);

        Assert.Equal(new[] { a }, SceneObject.FindObjectsOfType<Alpha>());
        Assert.Equal(new[] { a, b }, SceneObject.FindObjectsOfType<Alpha>(includeInactive: true));
        Assert.Same(a, SceneObject.FindObjectOfType<IMarker>());
        Assert.Same(a.SceneObject, SceneObject.Find("a"));
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Null(SceneObject.Find("doomed"));
    }
}
