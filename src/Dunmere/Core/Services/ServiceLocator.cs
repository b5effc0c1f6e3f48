using Stage;

namespace VARNE.Core;

/// <summary>
/// The process-wide registry of shared services, keyed by exactly the type they were registered under: a
/// service registered as an interface is found only as that interface. Main thread only.
/// </summary>
public class ServiceLocator
{
    sealed class RunState
    {
        public ServiceLocator? _instance;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref ServiceLocator? _instance => ref InScope._instance;

    readonly Dictionary<Type, object> _services;

    ServiceLocator()
    {
        _services = new Dictionary<Type, object>();
    }

    /// <summary>The one locator, created on first read.</summary>
    public static ServiceLocator Instance => _instance ??= new ServiceLocator();

    /// <summary>
    /// Registers <paramref name="service"/> under <typeparamref name="T"/>. A live service already registered
    /// there stays (logged as an error); one whose engine object was destroyed is replaced.
    /// </summary>
    public static void RegistorServiceObject<T>(T service)
    {
        Dictionary<Type, object> services = Instance._services;
        if (CheckForHiddenNull(service))
        {
            Log.Error("Trying to bind null object to " + typeof(T).FullName + "!");
            return;
        }

        if (services.TryGetValue(typeof(T), out object? existing))
        {
            if (!CheckForHiddenNull(existing))
            {
                Log.Error("Interface " + typeof(T).FullName + " already registored with service locator!");
                return;
            }
            Log.Warning("Service " + typeof(T).FullName
                + " was registered with an engine object that has since been destroyed; removing the destroyed object from the service locator.");
            services.Remove(typeof(T));
        }

        services.Add(typeof(T), service!);
    }

    /// <summary>The service registered under <typeparamref name="T"/>, or the default (logged) when there is none.</summary>
    public static T? Find<T>()
    {
        Dictionary<Type, object> services = Instance._services;
        if (services.TryGetValue(typeof(T), out object? service))
        {
            if (!CheckForHiddenNull(service))
                return (T)service;
            // A registered component whose scene went away: forget it quietly, the caller sees "none".
            services.Remove(typeof(T));
            return default;
        }

        Log.Warning("Could not find Service of type \"" + typeof(T).FullName + "\", returning default.");
        return default;
    }

    /// <summary>True when a live service is registered under <typeparamref name="T"/>.</summary>
    public static bool WasRegistered<T>()
    {
        Dictionary<Type, object> services = Instance._services;
        if (!services.TryGetValue(typeof(T), out object? service))
            return false;
        if (!CheckForHiddenNull(service))
            return true;
        services.Remove(typeof(T));
        return false;
    }

    /// <summary>Removes the entry of <typeparamref name="T"/>; a missing entry is logged as a warning.</summary>
    public static void UnregisterServiceObject<T>()
    {
        if (!Instance._services.Remove(typeof(T)))
            Log.Warning("Interface " + typeof(T).FullName + " was not registered with service locator!");
    }

    /// <summary>True for null and for an engine object that has been destroyed.</summary>
    public static bool CheckForHiddenNull(object? value) =>
        value == null || (value is StageObject stageObject && stageObject == null);
}
