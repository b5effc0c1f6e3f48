using System.Reflection;
using Stage;

namespace VARNEEngine;

/// <summary>
/// A plain object created with its parameterless constructor (public or not) on first use and kept for the
/// process. No lock: first use is on the main thread.
/// </summary>
public abstract class Singleton<T>
    where T : class
{
    sealed class RunState
    {
        public T? _instance;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref T? _instance => ref InScope._instance;

    /// <summary>The instance, created on first read.</summary>
    /// <exception cref="InvalidOperationException">The constructor threw; the message carries its exception.</exception>
    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                try
                {
                    _instance = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
                }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    throw new InvalidOperationException(
                        "Exception in initializer: " + typeof(T).FullName + "\n" + e.InnerException, e.InnerException);
                }
            }
            return _instance;
        }
    }

    /// <summary>The instance has been created.</summary>
    public static bool IsAvailable => _instance != null;

    /// <summary>Lets go of the instance; the next read creates a new one.</summary>
    private protected static void ForgetInstance() => _instance = null;
}
