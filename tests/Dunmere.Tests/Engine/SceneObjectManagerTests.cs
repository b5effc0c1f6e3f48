/*
 * Checks how SceneObjectManager registers templates, looks them up, makes them on demand and pools
 * their copies. Names are matched without regard to case, and problems are reported to the log and
 * not thrown, so the tests read the errors recorded by the rig or run. The pool tests follow one
 * object from GetOrCreate through ReturnToStore and back. The later tests use AddLater, which
 * takes a name and a factory, and record when each factory runs, because making a template early
 * or twice would otherwise go unseen.
 */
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
        // The name differs from the template's only in case, so this counts as a duplicate: the
        // earlier template stays, and the error quotes the lower-cased name.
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
        // The pooled copy is in use again by now, so a further request has to produce a different
        // object.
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
        // Destruction is only checked after a step. The variable still holds a reference, so the
        // check relies on the overloaded == that treats a destroyed object as null; Assert.Null
        // would look at the reference itself.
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
        // Kept inactive until the list is filled, so that the manager finds both templates when
        // activation triggers its set-up.
        o.SetActive(false);
        var manager = o.AddComponent<SceneObjectManager>();
        manager.additionalTemplates = [a, b];
        o.SetActive(true);
        Assert.True(manager.templatesCollected);
        Assert.Same(b, manager.GetTemplateWithName("b"));
        // A repeated collection must skip what is already registered; otherwise A and B would each
        // be reported as duplicates.
        manager.CollectTemplates();
        Assert.DoesNotContain(run.Log.Of(LogType.Error), e => e.Contains("more than once"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("c")]
    [InlineData("D,a")]
    [InlineData("b,d,c,a,b")]
    public void Templates_made_when_first_asked_for_are_made_once_and_listed_in_the_order_they_were_added(string askedFirst)
    {
        // For "D,a" the factories run in the order d, a and two templates stay waiting. For
        // "b,d,c,a,b" the second b is served by the template already made, so four are made and
        // none waits.
        using var run = new HeadlessRun();
        var manager = new SceneObject("Registry").AddComponent<SceneObjectManager>();
        var made = new List<string>();
        var holder = new SceneObject("Prototypes");
        // An inactive parent keeps the templates made beneath it from being active in the scene.
        holder.SetActive(false);
        foreach (string name in new[] { "a", "b", "c", "d" })
        {
            manager.AddLater(name, () =>
            {
                made.Add(name);
                return new SceneObject(name, holder.Transform);
            });
        }
        var extra = new SceneObject("extra", holder.Transform);
        manager.additionalTemplates.Add(extra);

        string[] early = askedFirst.Length == 0 ? [] : askedFirst.Split(',');
        foreach (string name in early)
            Assert.Equal(name, manager.GetTemplateWithName(name)!.Name, ignoreCase: true);
        Assert.Equal(early.Select(n => n.ToLowerInvariant()).Distinct(), made);
        Assert.Equal(4 - made.Count, manager.WaitingTemplates);
        // Found even though it joined the list after the manager component was added, and without
        // running a waiting factory.
        Assert.Same(extra, manager.GetTemplateWithName("extra"));

        // Listing makes whatever still waits. The order follows the AddLater calls, whatever was
        // asked for first, and the directly supplied template comes last.
        Assert.Equal(["a", "b", "c", "d", "extra"], manager.AllTemplates().Select(t => t.Name));
        Assert.Equal(4, made.Count);
        Assert.Equal(0, manager.WaitingTemplates);
        // The second listing must reuse the templates, so the count of factory runs stays at four.
        Assert.Equal(["a", "b", "c", "d", "extra"], manager.AllTemplates().Select(t => t.Name));
        Assert.Equal(4, made.Count);
        Assert.Empty(run.Log.Of(LogType.Error));
    }

    [Fact]
    public void A_template_that_cannot_be_made_is_logged_once_and_the_others_stay()
    {
        using var run = new HeadlessRun();
        var manager = new SceneObject("Registry").AddComponent<SceneObjectManager>();
        manager.AddLater("Broken", () => null);
        manager.AddLater("House", () => new SceneObject("House"));
        manager.AddLater("house", () => new SceneObject("house"));

        // The duplicate is refused when it is added, before a factory has run, so this is the only
        // error so far.
        Assert.Equal(["Template with name house registered more than once."], run.Log.Of(LogType.Error));
        Assert.False(manager.HaveTemplateWithName("broken"));
        Assert.Null(manager.GetOrCreate("Broken"));
        Assert.Equal("House", Assert.Single(manager.AllTemplates()).Name);
        // Three calls above touch the broken name: the check, the request and the listing. The
        // failure must be remembered, or the message would be logged again.
        Assert.Single(run.Log.Of(LogType.Error), e => e == "The template Broken could not be made; the island goes on without it.");
        Assert.Equal("House", manager.GetTemplateWithName("HOUSE")!.Name);
    }
}
