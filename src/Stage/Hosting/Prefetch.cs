using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Stage;

/// <summary>
/// Asks the processor to bring an object's first bytes into the cache ahead of use. Loops over many
/// objects scattered in memory (components, routines) call it a few items ahead, so the misses
/// overlap. Only a hint: it never faults, and does nothing where the processor has no such hint.
/// </summary>
internal static class Prefetch
{
    /// <summary>How many items ahead loops ask for.</summary>
    // NOTE: a call takes a few nanoseconds, a miss to memory a few hundred, and objects a few hundred
    // bytes apart reach a new page every dozen items; 96 ahead covers both (32 left the 100,000-object
    // loop a third slower).
    public const int Distance = 96;

    /// <summary>Lists shorter than this stay in the cache from frame to frame and get no hints.</summary>
    public const int WorthAbove = 16_384;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        // NOTE: the address is read without pinning; if the collector moves the object meanwhile,
        // the hint only goes to the old place, which is harmless.
        if (Sse.IsSupported && o is not null)
        {
            // Two lines: a component's own fields come after its base classes' and often start on the second.
            byte* p = (byte*)Unsafe.As<object, nint>(ref o);
            Sse.Prefetch0(p);
            Sse.Prefetch0(p + 64);
        }
    }
}
