using System.Reflection;
using Stage;

namespace VARNE.Core;

/// <summary>
/// Marks a scene manager that lives across scene loads. Its first <c>Instance</c> read asks once for the
/// scene "PersistentManagers" (when the game has one) and otherwise creates the manager on an object kept
/// across loads. With <see cref="LoadAtRuntime"/> that creation is expected and not reported as an error.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class PersistentManager : Attribute
{
    /// <summary>The name of the scene that may hold the persistent managers.</summary>
    public const string SceneName = "PersistentManagers";

    sealed class RunState
    {
        public string SceneToLoad = SceneName;
        public bool SceneWasLoaded;
    }

    static RunState InScope => Scoped<RunState>.Value;

    // Tests point this at a scene of their own: the engine's build list cannot forget a scene once added.
    internal static string SceneToLoad
    {
        get => InScope.SceneToLoad;
        set => InScope.SceneToLoad = value;
    }

    public PersistentManager()
    {
    }

    public PersistentManager(bool loadAtRuntime)
    {
        LoadAtRuntime = loadAtRuntime;
    }

    /// <summary>The "PersistentManagers" scene has been asked for once in this process.</summary>
    public static bool SceneWasLoaded
    {
        get => InScope.SceneWasLoaded;
        set => InScope.SceneWasLoaded = value;
    }

    public bool LoadAtRuntime { get; }

    public static bool HasAttribute(Type type) => type.GetCustomAttribute<PersistentManager>(inherit: true) != null;

    public static bool IsLoadAtRuntime(Type type) => type.GetCustomAttribute<PersistentManager>(inherit: true)?.LoadAtRuntime == true;
}
