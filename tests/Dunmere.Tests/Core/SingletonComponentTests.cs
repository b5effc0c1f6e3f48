/*
 * Checks how SingletonComponent finds, creates, replaces and gives up the instance of a type, and
 * how managers marked PersistentManager come from a scene or are made on demand. The test
 * framework builds a new object for each test, so each one starts with a fresh host and a cleared
 * PersistentManager.SceneWasLoaded. A test places or asks for a component, steps the host so that
 * removals take effect, then reads the instance and the captured log. No nested singleton type is
 * shared between two tests, because static state belongs to the closed generic type and would
 * carry over.
 */
using Stage;
using VARNE.Core;

namespace DunmereTests.Core;

public sealed class SingletonComponentTests : IDisposable
{
    readonly HeadlessHost _host = new();

    // Asking for the persistent managers' scene is remembered for the process; an earlier test that read
    // a persistent manager's instance leaves it set, and these tests start as a fresh run would.
    public SingletonComponentTests() => PersistentManager.SceneWasLoaded = false;

    public void Dispose()
    {
        // The quit test has already disposed the host by this point, so the host must accept a
        // second Dispose.
        _host.Dispose();
        PersistentManager.SceneWasLoaded = false;
    }

    sealed class CreatedOnDemand : SingletonComponent<CreatedOnDemand>
    {
    }

    [PersistentManager(true)]
    sealed class LoadedAtRuntime : SingletonComponent<LoadedAtRuntime>
    {
    }

    sealed class PlacedInScene : SingletonComponent<PlacedInScene>
    {
    }

    sealed class Duplicated : SingletonComponent<Duplicated>
    {
    }

    sealed class Overridden : SingletonComponent<Overridden>
    {
    }

    sealed class ComesWithScene : SingletonComponent<ComesWithScene>
    {
    }

    sealed class AfterQuit : SingletonComponent<AfterQuit>
    {
    }

    sealed class Unrelated : SingletonComponent<Unrelated>
    {
    }

    sealed class Recreated : SingletonComponent<Recreated>
    {
    }

    /// <summary>
    /// An ordinary component whose presence makes a scene object hold something besides the
    /// singleton copy.
    /// </summary>
    sealed class Extra : Component
    {
    }

    [PersistentManager]
    sealed class PersistentWithoutScene : SingletonComponent<PersistentWithoutScene>
    {
    }

    [PersistentManager]
    sealed class SecondPersistent : SingletonComponent<SecondPersistent>
    {
    }

    [PersistentManager]
    sealed class PersistentFromScene : SingletonComponent<PersistentFromScene>
    {
    }

    [Fact]
    public void Instance_of_a_manager_in_no_scene_creates_it_and_logs_an_error()
    {
        // These two are read before Instance because they must report absence without creating
        // anything; after the first read of Instance they could no longer show that.
        Assert.False(CreatedOnDemand.IsAvailable);
        Assert.Null(CreatedOnDemand.InstanceIfAvailable);

        CreatedOnDemand? first = CreatedOnDemand.Instance;

        Assert.NotNull(first);
        Assert.Equal("(singleton) " + typeof(CreatedOnDemand).FullName, first.SceneObject.Name);
        Assert.Same(first, CreatedOnDemand.Instance);
        Assert.True(CreatedOnDemand.IsAvailable);
        // The second read of Instance must have reused the first object, so the scene holds
        // exactly one.
        Assert.Single(SceneObject.FindObjectsOfType<CreatedOnDemand>());
        Assert.Equal(
            [string.Format("[Singleton] An instance of {0} is needed in the scene, so '{1}' was created.", typeof(CreatedOnDemand), first.SceneObject.Name)],
            _host.Of(LogType.Error));
    }

    [Fact]
    public void A_manager_marked_to_load_at_runtime_is_created_without_an_error()
    {
        Assert.NotNull(LoadedAtRuntime.Instance);
        Assert.Empty(_host.Of(LogType.Error));
    }

    [Fact]
    public void Instance_uses_the_manager_already_in_the_scene()
    {
        // The component is placed before the first read of Instance, so the lookup has something
        // to find and no creation error is logged.
        var placed = new SceneObject("Managers").AddComponent<PlacedInScene>();

        Assert.Same(placed, PlacedInScene.Instance);
        Assert.Empty(_host.Of(LogType.Error));
    }

    [Fact]
    public void A_second_copy_removes_itself_when_it_is_created_and_takes_its_object_only_when_that_holds_nothing_else()
    {
        var first = new SceneObject("first").AddComponent<Duplicated>();
        var lonely = new SceneObject("lonely copy").AddComponent<Duplicated>();
        var busyObject = new SceneObject("busy copy");
        busyObject.AddComponent<Extra>();
        var busy = busyObject.AddComponent<Duplicated>();
        // Both copies are already marked for removal when they are added; the step lets the
        // removal happen before the checks.
        _host.Step();

        Assert.Same(first, Duplicated.Instance);
        Assert.True(first);
        // The component converts to false once destroyed, although the reference itself is not
        // null and its SceneObject can still be read.
        Assert.False(lonely);
        Assert.False(lonely.SceneObject);
        Assert.False(busy);
        Assert.True(busyObject);
        Assert.Equal(2, _host.Of(LogType.Warning).Count(m => m.Contains("The existing instance is kept")));

        // With the kept instance gone nothing is left, which shows that neither removed copy had
        // taken its place.
        SceneObject.Destroy(first);
        _host.Step();
        Assert.False(Duplicated.IsAvailable);
    }

    [Fact]
    public void A_copy_that_comes_with_a_later_scene_is_removed_and_the_first_instance_stays()
    {
        Scenes.AddToBuild("SingletonComponentTests.Later", _ => new SceneObject("copy").AddComponent<ComesWithScene>());
        // Reading Instance before the scene loads makes this one the first, so the component built
        // by the scene arrives as the copy.
        ComesWithScene first = ComesWithScene.Instance!;

        Scenes.LoadAdditive("SingletonComponentTests.Later");
        _host.Step();

        Assert.Same(first, ComesWithScene.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<ComesWithScene>());
        Assert.Null(SceneObject.Find("copy"));
    }

    [Fact]
    public void A_copy_flagged_to_override_destroys_the_old_instance_and_takes_its_place()
    {
        var old = new SceneObject("old").AddComponent<Overridden>();
        var newcomerObject = new SceneObject("newcomer");
        // The object is inactive while the component is added, so the duplicate check waits until
        // activation. On an active object it would run inside AddComponent, before the override
        // flag could be set.
        newcomerObject.SetActive(false);
        var newcomer = newcomerObject.AddComponent<Overridden>();
        newcomer.OverrideOldInstance = true;
        newcomerObject.SetActive(true);
        _host.Step();

        Assert.Same(newcomer, Overridden.Instance);
        Assert.False(old);
        Assert.False(old.SceneObject);
        Assert.Contains(_host.Of(LogType.Warning), m => m.Contains("flagged to override") && m.Contains("old scene object has been destroyed"));
        Assert.True(Overridden.IsAvailable);
    }

    [Fact]
    public void After_quit_Instance_returns_null_and_warns_once_and_a_new_instance_re_arms_creation()
    {
        Assert.NotNull(AfterQuit.Instance);
        // Opened before the host goes away, so the warnings logged after the quit are still
        // captured.
        using var log = new LogCapture();
        _host.Dispose();

        // Two reads of Instance and one of InstanceIfAvailable follow the quit, yet the warning
        // must appear once.
        Assert.Null(AfterQuit.Instance);
        Assert.Null(AfterQuit.Instance);
        Assert.Null(AfterQuit.InstanceIfAvailable);
        Assert.Single(log.Of(LogType.Warning), m => m == string.Format(
            "[Singleton] Instance '{0}' already destroyed on application quit. Won't create again - returning null.", typeof(AfterQuit)));

        using var next = new HeadlessHost();
        // A new host alone does not lift the quit state; the component added next does.
        Assert.Null(AfterQuit.Instance);
        var created = new SceneObject("again").AddComponent<AfterQuit>();
        Assert.Same(created, AfterQuit.Instance);
    }

    [Fact]
    public void InstanceAs_an_unrelated_type_logs_an_error_and_gives_the_default()
    {
        Assert.Null(Unrelated.InstanceAs<IDisposable>());
        // Looks for one message among several, since creating the instance on demand logs an error
        // of its own.
        Assert.Contains(_host.Of(LogType.Error), m => m == string.Format(
            "[Singleton] Instance of type {0} is not assignable to type {1}", typeof(Unrelated), typeof(IDisposable)));
        Assert.Same(Unrelated.Instance, Unrelated.InstanceAs<Component>());
    }

    [Fact]
    public void A_destroyed_instance_is_found_or_created_anew_on_the_next_access()
    {
        Recreated first = Recreated.Instance!;
        SceneObject.Destroy(first.SceneObject);
        _host.Step();

        Assert.False(Recreated.IsAvailable);
        Recreated second = Recreated.Instance!;
        // The old reference is still held here, so the test can tell a new object from the
        // destroyed one.
        Assert.NotSame(first, second);
        Assert.True(second);
        Assert.DoesNotContain(_host.Of(LogType.Warning), m => m.Contains("already null"));
    }

    [Fact]
    public void A_persistent_manager_without_its_scene_is_created_on_an_object_kept_across_loads()
    {
        // The game's build list has the scene; a test that registered the game's scenes earlier left it there.
        Scenes.RemoveFromBuild(PersistentManager.SceneName);
        Scenes.AddToBuild("SingletonTestsOther", _ => new SceneObject("other"));

        PersistentWithoutScene created = PersistentWithoutScene.Instance!;
        Assert.Contains(_host.Of(LogType.Warning), m => m.Contains("\"PersistentManagers\" scene") && m.Contains(typeof(PersistentWithoutScene).ToString()));
        Assert.Contains(_host.Of(LogType.Error), m => m.EndsWith("was created and kept across scene loads.", StringComparison.Ordinal));
        // The request is remembered even though no such scene was found, so the second manager
        // below gets the already loaded warning instead of another attempt.
        Assert.True(PersistentManager.SceneWasLoaded);

        // This load is not additive, so it clears out ordinary objects; the manager has to outlive
        // it.
        Scenes.Load("SingletonTestsOther");
        _host.Step();
        Assert.True(created);
        Assert.Same(created, PersistentWithoutScene.Instance);

        Assert.NotNull(SecondPersistent.Instance);
        Assert.Contains(_host.Of(LogType.Warning), m => m == "[Singleton] PersistentManagers scene was already loaded.");
    }

    [Fact]
    public void A_persistent_manager_comes_from_the_PersistentManagers_scene_when_the_game_has_one()
    {
        // Counts how often the scene is built; one read of Instance must load it exactly once.
        int built = 0;
        PersistentManager.SceneToLoad = "SingletonComponentTests.PersistentManagers";
        Scenes.AddToBuild(PersistentManager.SceneToLoad, _ =>
        {
            built++;
            new SceneObject("Persistent").AddComponent<PersistentFromScene>();
        });
        try
        {
            PersistentFromScene found = PersistentFromScene.Instance!;

            Assert.Equal(1, built);
            Assert.Equal("Persistent", found.SceneObject.Name);
            Assert.Empty(_host.Of(LogType.Error));
            Assert.Contains(_host.Of(LogType.Log), m => m == "[Singleton] Using instance already created: Persistent");
        }
        finally
        {
            // SceneToLoad is static, so it is put back even when an assertion fails, or later
            // tests would look for this test's scene.
            PersistentManager.SceneToLoad = PersistentManager.SceneName;
        }
    }
}
