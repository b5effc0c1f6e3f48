/*
 * Covers the single-instance base classes and some small scene helpers: plain singletons,
 * components that register themselves as the instance, objects kept or created once across scenes,
 * a cached reference and the collecting of components from a tree. Apart from the plain
 * singletons, the classes run on a HeadlessHost created per test. Instances are held per type, so
 * a nested class serves just one test and its state cannot leak into another. Scene objects and
 * components are tested as booleans to see whether they are still alive.
 */
using Stage;
using VARNE.Core;
using VARNEEngine;

namespace DunmereTests.Core;

public class PlainSingletonTests
{
    sealed class Counter : Singleton<Counter>
    {
        Counter()
        {
            // Counts constructor runs, so two reads of Instance that built two objects would show
            // up as 2.
            Created++;
        }

        public static int Created { get; private set; }
    }

    sealed class Failing : Singleton<Failing>
    {
        public Failing() => throw new InvalidOperationException("no config");
    }

    [Fact]
    public void The_instance_is_created_once_on_first_read_even_with_a_private_constructor()
    {
        // Must come before the first read of Instance: asking for availability does not create the
        // object.
        Assert.False(Counter.IsAvailable);

        Assert.Same(Counter.Instance, Counter.Instance);
        Assert.True(Counter.IsAvailable);
        Assert.Equal(1, Counter.Created);
    }

    [Fact]
    public void A_throwing_constructor_surfaces_as_an_initializer_error_naming_the_class()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Failing.Instance);

        // The constructor throws the same exception type, so only the message proves the wrapping:
        // it starts with the class name and also carries the original text.
        Assert.StartsWith("Exception in initializer: " + typeof(Failing).FullName + "\n", error.Message, StringComparison.Ordinal);
        Assert.Contains("no config", error.Message);
        Assert.False(Failing.IsAvailable);
    }
}

public sealed class StaticComponentTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class Registered : StaticComponent<Registered>
    {
    }

    /// <summary>
    /// Never added to an object, so that no instance exists when it is asked for.
    /// </summary>
    sealed class Absent : StaticComponent<Absent>
    {
    }

    [Fact]
    public void The_first_created_component_is_the_instance_and_a_second_is_refused()
    {
        var first = new SceneObject("first").AddComponent<Registered>();
        var second = new SceneObject("second").AddComponent<Registered>();

        Assert.Same(first, Registered.Instance);
        Assert.True(Registered.IsAvailable);
        Assert.Equal(["Found multiple instances of " + typeof(Registered).FullName + " in the scene."], _host.Of(LogType.Error));

        // Removing the refused second component must not clear the instance; only the end of the
        // first one does.
        SceneObject.DestroyImmediate(second);
        Assert.Same(first, Registered.Instance);
        SceneObject.DestroyImmediate(first);
        Assert.False(Registered.IsAvailable);
    }

    [Fact]
    public void Without_an_instance_Instance_warns_and_never_creates_one()
    {
        Assert.Null(Absent.Instance);
        Assert.False(Absent.IsAvailable);
        // Unlike the plain singleton, reading Instance must not build anything, so the scene is
        // searched to make sure.
        Assert.Empty(SceneObject.FindObjectsOfType<Absent>());
        Assert.Single(_host.Of(LogType.Warning), m => m.StartsWith("Could not find an instance of " + typeof(Absent).FullName, StringComparison.Ordinal));
    }
}

public sealed class SceneComponentTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds a component with its fields set before its start-up code runs. On an active object that
    /// code runs inside AddComponent, too early for configure; on an inactive one it waits until
    /// SetActive(true).
    /// </summary>
    static T AddInactive<T>(string name, Action<T> configure)
        where T : Component, new()
    {
        var owner = new SceneObject(name);
        owner.SetActive(false);
        T component = owner.AddComponent<T>();
        configure(component);
        owner.SetActive(true);
        return component;
    }

    sealed class Marker : Component
    {
    }

    [Fact]
    public void KeepAcrossScenesScript_keeps_its_object_through_a_single_load()
    {
        Scenes.AddToBuild("SceneComponentTests.Next", _ => new SceneObject("next"));
        var kept = new SceneObject("kept");
        kept.AddComponent<KeepAcrossScenesScript>();
        var dropped = new SceneObject("dropped");

        Scenes.Load("SceneComponentTests.Next");
        // The load takes effect in the step, and only then can the two objects be told apart.
        _host.Step();

        Assert.True(kept);
        Assert.False(dropped);
    }

    [Fact]
    public void ThereCanBeOnlyOne_instantiates_its_template_once_under_the_template_name()
    {
        Templates.Register("SceneComponentTests.Only", () => new SceneObject("built"));

        AddInactive<ThereCanBeOnlyOne>("a", c => c.Template = "SceneComponentTests.Only");
        AddInactive<ThereCanBeOnlyOne>("b", c => c.Template = "SceneComponentTests.Only");

        Assert.NotNull(SceneObject.Find("SceneComponentTests.Only"));
        // The factory names its object "built", so finding the template's name instead shows that
        // the copy was renamed. That name is what a later component can look for.
        Assert.Null(SceneObject.Find("built"));
        Assert.Empty(_host.Of(LogType.Error));
    }

    [Fact]
    public void ThereCanBeOnlyOne_without_a_template_logs_an_error()
    {
        // Added to an active object, so the start-up code runs at once with no template set and
        // the error is there without a step.
        new SceneObject("no template").AddComponent<ThereCanBeOnlyOne>();

        Assert.Single(_host.Of(LogType.Error), m => m.Contains("no template"));
    }

    [Theory]
    [InlineData(DisableOnPlatform.Platform.Android, false)]
    [InlineData(DisableOnPlatform.Platform.IOS, true)]
    [InlineData(DisableOnPlatform.Platform.None, true)]
    public void DisableOnPlatform_deactivates_its_object_only_on_android(DisableOnPlatform.Platform platform, bool active)
    {
        var component = AddInactive<DisableOnPlatform>("platform", c => c.DisableOn = platform);

        // The tests count as running on Android, so only that setting turns the object off; None
        // and IOS leave it on.
        Assert.Equal(active, component.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MagicalReference_caches_the_object_and_finds_another_once_it_is_gone()
    {
        var reference = new MagicalReference<Marker>();
        // A failed search is not remembered: the next read, after a marker was added, finds it.
        Assert.Null(reference.reference);

        var first = new SceneObject("first").AddComponent<Marker>();
        Assert.Same(first, reference.reference);
        var second = new SceneObject("second").AddComponent<Marker>();
        // A second marker does not displace the cached one; only the destruction of the first
        // starts a new search.
        Assert.Same(first, reference.reference);

        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, reference.reference);
    }
}

public sealed class ComponentCollectionTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class Tagged : Component
    {
    }

    [Fact]
    public void Components_are_collected_from_the_node_then_each_child_depth_first_including_inactive_ones()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        var b = new SceneObject("b", root.Transform);
        new SceneObject("plain", root.Transform);
        Tagged rootTag = root.AddComponent<Tagged>();
        // A second component on the same node, absent from the expected list: a node contributes
        // only its first one.
        root.AddComponent<Tagged>();
        Tagged a1Tag = a1.AddComponent<Tagged>();
        Tagged bTag = b.AddComponent<Tagged>();
        Tagged aTag = a.AddComponent<Tagged>();
        b.SetActive(false);

        // The order follows the tree, not the order in which the tags were added: a comes before
        // its child a1, then b although it is inactive. The node without a tag is skipped.
        Assert.Equal([rootTag, aTag, a1Tag, bTag], root.GetComponentsInAllChildren<Tagged>());

        // The list starts with an entry from outside a's branch to show that collecting appends
        // and does not clear.
        var collected = new List<Tagged> { bTag };
        a.Transform.CollectComponents(collected);
        Assert.Equal([bTag, aTag, a1Tag], collected);
    }
}
