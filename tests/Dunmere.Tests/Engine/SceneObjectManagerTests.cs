using DunmereTests.Core;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class SceneObjectManagerTests
{
    [Fact]
    public void Names_are_compared_lower_cased_and_a_second_registration_is_refused()
    {
        using var rig = new IslandRig("3", 1, 1);
        SceneObject house = rig.AddTemplate("House");
        var other = new SceneObject("house");
        rig.Manager.Register(other);
        Assert.Contains("Template with name house registered more than once.", rig.Log.Of(LogType.Error));
        Assert.Same(house, rig.Manager.GetTemplateWithName("HOUSE"));
        Assert.True(rig.Manager.HaveTemplateWithName("hOuSe"));
        Assert.Null(rig.Manager.GetTemplateWithName("castle"));
    }

    [Fact]
    public void The_pool_hands_back_a_returned_copy_active_again()
    {
        using var rig = new IslandRig("3", 1, 1);
        rig.AddTemplate("House");
        SceneObject first = rig.Manager.GetOrCreate("house")!;
        Assert.Equal("House", first.Name);
        Assert.True(first.ActiveSelf);
        rig.Manager.ReturnToStore(first);
        Assert.False(first.ActiveSelf);
        SceneObject again = rig.Manager.GetOrCreate("House")!;
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.NotSame(first, rig.Manager.GetOrCreate("House"));
    }

    [Fact]
    public void Unknown_names_are_logged_and_an_unknown_object_is_destroyed_instead()
    {
        using var rig = new IslandRig("3", 1, 1);
        Assert.Null(rig.Manager.GetOrCreate("castle"));
        Assert.Contains("Template with name castle NOT registered.", rig.Log.Of(LogType.Error));
        var stray = new SceneObject("stray");
        rig.Manager.ReturnToStore(stray);
        Assert.Contains("Object stray disabled which is not registered, object will be destroyed instead.", rig.Log.Of(LogType.Error));
        rig.Run.Step();
        Assert.True(stray == null);
    }

    [Fact]
    public void Templates_set_in_the_scene_are_registered_once_on_creation()
    {
        using var run = new HeadlessRun();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var o = new SceneObject("Registry");
        o.SetActive(false);
        var manager = o.AddComponent<SceneObjectManager>();
        manager.additionalTemplates = [a, b];
        o.SetActive(true);
        Assert.True(manager.templatesCollected);
        Assert.Same(b, manager.GetTemplateWithName("b"));
        manager.CollectTemplates();
        Assert.DoesNotContain(run.Log.Of(LogType.Error), e => e.Contains("more than once"));
    }
}
