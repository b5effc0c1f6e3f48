using System.Runtime.CompilerServices;

namespace Stage;

/// <summary>
/// The state of one running application: the engine's (its host, scenes, time, input, routines,
/// renderers, log, data folders, main-thread queue) and whatever the game built on it keeps in static
/// members that belongs to a run rather than to the program. A program runs in the one process-wide
/// scope. Tests give each test collection a scope of its own (<see cref="Enter"/>), so collections run
/// side by side, each as if it were the only program in the process.
/// </summary>
/// <remarks>
/// <para>A static class keeps its state in a class of its own and reaches it through
/// <see cref="Scoped{T}.Value"/>; the scope makes that instance on first use. What the calling code
/// starts (tasks, threads, timers, continuations) runs in the scope that started it, as the scope flows
/// with the execution context.</para>
/// <para>What is the same for every run (pictures drawn from code, content tables read once, caches
/// keyed by what they were made from) stays process-wide and must be safe on any thread.</para>
/// </remarks>
public sealed class AppScope
{
    static readonly AppScope _process = new("process");
    static readonly AsyncLocal<AppScope?> _flowing = new();
    // PERF: until a test enters a scope every lookup goes straight to the process's, without reading
    // the execution context; the program never enters one.
    static bool _entered;
    static int _slotCount;

    readonly object _lock = new();
    object?[] _slots = new object?[128];

    /// <summary>Creates an empty scope; nothing of it is made until something uses it.</summary>
    public AppScope(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>A name for messages (the test collection's, "process" for the program's).</summary>
    public string Name { get; }

    /// <summary>The scope the calling code runs in: the one its flow entered, else the process's.</summary>
    public static AppScope Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _entered ? _flowing.Value ?? _process : _process;
    }

    /// <summary>The program's scope, the one code runs in unless a test entered another.</summary>
    public static AppScope Process => _process;

    /// <summary>
    /// Runs the calling flow, and everything it starts from now on, in <paramref name="scope"/>. Called
    /// from a synchronous method, it holds for the rest of the caller's own flow as well.
    /// </summary>
    public static void Enter(AppScope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        _entered = true;
        _flowing.Value = scope;
    }

    /// <summary>A new slot for one kind of state, the same in every scope.</summary>
    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T Get<T>(int slot) where T : class, new()
    {
        object?[] slots = Volatile.Read(ref _slots);
        if ((uint)slot < (uint)slots.Length && slots[slot] is { } made)
            return Unsafe.As<T>(made);
        return Make<T>(slot);
    }

    T Make<T>(int slot) where T : class, new()
    {
        lock (_lock)
        {
            if (slot < _slots.Length && _slots[slot] is { } found)
                return Unsafe.As<T>(found);
            // Made before the table is read again: making it may make other state of this scope, which
            // may grow the table.
            T made = new();
            object?[] slots = _slots;
            if (slot >= slots.Length)
            {
                Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
                Volatile.Write(ref _slots, slots);
            }
            // Published whole, so another thread of the scope never sees it half made.
            Volatile.Write(ref slots[slot], made);
            return made;
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// The calling scope's one instance of <typeparamref name="T"/>, made on first use: where a static class
/// keeps the state that belongs to a run (see <see cref="AppScope"/>).
/// </summary>
public static class Scoped<T> where T : class, new()
{
    static readonly int _slot = AppScope.NewSlot();

    /// <summary>The instance of the scope the caller runs in.</summary>
    public static T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => AppScope.Current.Get<T>(_slot);
    }
}
