/*
 * Checks the rules of the service locator: what counts as registered, which service wins, and how
 * null and destroyed engine objects are treated. The locator is shared by the whole process, so a
 * test that leaves a live service behind would change the next one; such tests unregister in a
 * finally block. Messages are part of the contract and are compared through the log. Tests without
 * scene objects only capture the log, while those that create or destroy components run on a
 * HeadlessHost.
 */
using Stage;
using VARNE.Core;

namespace DunmereTests.Core;

public class ServiceLocatorTests
{
    interface IGreeter
    {
        string Greet();
    }

    interface IOtherGreeter
    {
    }

    /// <summary>
    /// Implements both interfaces, so a lookup that searched by what an object can do, and not by
    /// its registered type, would be caught.
    /// </summary>
    sealed class Greeter(string word) : IGreeter, IOtherGreeter
    {
        public string Greet() => word;
    }

    /// <summary>
    /// A component can be destroyed by the engine while C# references to it stay non-null, which is
    /// the case the locator has to detect.
    /// </summary>
    sealed class GreeterComponent : Component, IGreeter
    {
        public string Greet() => "component";
    }

    /// <summary>
    /// Private to this class and registered nowhere in it, so it stands for a type the locator has
    /// never seen.
    /// </summary>
    interface IUnregistered
    {
    }

    [Fact]
    public void A_service_is_found_only_under_the_type_it_was_registered_as()
    {
        using var log = new LogCapture();
        try
        {
            ServiceLocator.RegistorServiceObject<IGreeter>(new Greeter("hello"));

            Assert.Equal("hello", ServiceLocator.Find<IGreeter>()!.Greet());
            Assert.True(ServiceLocator.WasRegistered<IGreeter>());
            Assert.False(ServiceLocator.WasRegistered<IOtherGreeter>());
            // The lookup goes by the exact type: even the concrete class of the registered object
            // is unknown to the locator.
            Assert.Null(ServiceLocator.Find<Greeter>());
            Assert.Contains(log.Of(LogType.Warning), m => m == "Could not find Service of type \"" + typeof(Greeter).FullName + "\", returning default.");
        }
        finally
        {
            ServiceLocator.UnregisterServiceObject<IGreeter>();
        }
    }

    [Fact]
    public void Registering_a_second_live_service_keeps_the_first_and_logs_an_error()
    {
        using var log = new LogCapture();
        try
        {
            ServiceLocator.RegistorServiceObject<IGreeter>(new Greeter("first"));
            ServiceLocator.RegistorServiceObject<IGreeter>(new Greeter("second"));

            Assert.Equal("first", ServiceLocator.Find<IGreeter>()!.Greet());
            // The whole list is compared, so the refusal must log exactly one error.
            Assert.Equal(["Interface " + typeof(IGreeter).FullName + " already registored with service locator!"], log.Of(LogType.Error));
        }
        finally
        {
            ServiceLocator.UnregisterServiceObject<IGreeter>();
        }
    }

    [Fact]
    public void Registering_null_is_refused_with_an_error()
    {
        using var log = new LogCapture();

        ServiceLocator.RegistorServiceObject<IGreeter>(null!);

        // The refusal leaves no entry, so this test has nothing to unregister.
        Assert.False(ServiceLocator.WasRegistered<IGreeter>());
        Assert.Equal(["Trying to bind null object to " + typeof(IGreeter).FullName + "!"], log.Of(LogType.Error));
    }

    [Fact]
    public void A_destroyed_component_is_replaced_on_registration_with_a_warning()
    {
        using var host = new HeadlessHost();
        try
        {
            var old = new SceneObject("old").AddComponent<GreeterComponent>();
            ServiceLocator.RegistorServiceObject<IGreeter>(old);
            SceneObject.DestroyImmediate(old);

            ServiceLocator.RegistorServiceObject<IGreeter>(new Greeter("new"));

            Assert.Equal("new", ServiceLocator.Find<IGreeter>()!.Greet());
            // A dead service gives way to the new one with a warning, whereas a live one keeps its
            // place and causes an error.
            Assert.Empty(host.Of(LogType.Error));
            Assert.Single(host.Of(LogType.Warning), m => m.Contains(typeof(IGreeter).FullName!) && m.Contains("destroyed"));
        }
        finally
        {
            ServiceLocator.UnregisterServiceObject<IGreeter>();
        }
    }

    [Fact]
    public void Find_of_a_destroyed_component_returns_null_silently_and_then_warns_it_is_missing()
    {
        using var host = new HeadlessHost();
        var component = new SceneObject("service").AddComponent<GreeterComponent>();
        ServiceLocator.RegistorServiceObject<IGreeter>(component);
        SceneObject.Destroy(component);
        // Destroy takes effect in the frame step, unlike DestroyImmediate, so without it the
        // component would still be found.
        host.Step();

        Assert.Null(ServiceLocator.Find<IGreeter>());
        Assert.Empty(host.Of(LogType.Warning));

        // The first call dropped the dead entry without a word; this one finds no entry at all and
        // takes the ordinary missing-service path with its warning.
        Assert.Null(ServiceLocator.Find<IGreeter>());
        Assert.Single(host.Of(LogType.Warning), m => m.StartsWith("Could not find Service of type", StringComparison.Ordinal));
    }

    [Fact]
    public void WasRegistered_is_false_for_a_destroyed_component_and_forgets_it()
    {
        using var host = new HeadlessHost();
        var component = new SceneObject("service").AddComponent<GreeterComponent>();
        ServiceLocator.RegistorServiceObject<IGreeter>(component);
        Assert.True(ServiceLocator.WasRegistered<IGreeter>());
        SceneObject.DestroyImmediate(component);

        // The query also changes state: it removes the dead entry, which is why the Unregister
        // call after it finds nothing and warns.
        Assert.False(ServiceLocator.WasRegistered<IGreeter>());
        ServiceLocator.UnregisterServiceObject<IGreeter>();
        Assert.Contains(host.Of(LogType.Warning), m => m == "Interface " + typeof(IGreeter).FullName + " was not registered with service locator!");
    }

    [Fact]
    public void CheckForHiddenNull_sees_null_and_destroyed_engine_objects()
    {
        using var host = new HeadlessHost();
        var live = new SceneObject("live");
        var dead = new SceneObject("dead");
        SceneObject.DestroyImmediate(dead);

        // Hidden null means a plain null or a reference to a destroyed engine object. An object
        // that is not from the engine counts as live as soon as it is not null.
        Assert.True(ServiceLocator.CheckForHiddenNull(null));
        Assert.True(ServiceLocator.CheckForHiddenNull(dead));
        Assert.False(ServiceLocator.CheckForHiddenNull(live));
        Assert.False(ServiceLocator.CheckForHiddenNull(new object()));
        Assert.Same(ServiceLocator.Instance, ServiceLocator.Instance);
        Assert.False(ServiceLocator.WasRegistered<IUnregistered>());
    }
}
