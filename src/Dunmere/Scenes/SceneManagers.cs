using Stage;
using VARNE.Core;
using VARNE.Scheduling;

namespace DUN;

/// <summary>
/// What a scene opened on its own (from the desktop's scene option or a test) needs of the managers
/// that the first scene would otherwise have made.
/// </summary>
public static class SceneManagers
{
    /// <summary>The game clock and its scheduler, each made once when missing.</summary>
    public static void EnsureClocks()
    {
        if (Timing.Instance == null)
            new SceneObject("Timing").AddComponent<Timing>();
        Ensure<Scheduler>("Scheduler");
    }

    /// <summary>The scene manager of type <typeparamref name="T"/>, made on an object of its own when missing.</summary>
    public static T Ensure<T>(string objectName)
        where T : SingletonComponent<T>, new()
    {
        if (!SingletonComponent<T>.IsAvailable)
            new SceneObject(objectName).AddComponent<T>();
        return SingletonComponent<T>.Instance!;
    }
}
