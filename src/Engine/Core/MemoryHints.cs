using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to start loading an object before it is used. The per-frame passes step hundreds of
/// walkers whose objects lie far apart in the heap, and each first read of one waits on memory.
/// A hint only: it changes nothing and costs nothing on processors without it.
/// </summary>
internal static class MemoryHints
{
    /// <summary>How many places ahead a loop over scattered objects asks for the next ones: enough to cover the wait for memory of the ones it works on.</summary>
    public const int Ahead = 6;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Prefetch(object? target) => PrefetchLines(target, third: false);

    /// <summary>As <see cref="Prefetch"/>, for an object whose fields a loop reads run past its first two lines (a walking agent's do).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PrefetchWide(object? target) => PrefetchLines(target, third: true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchLines(object? target, bool third)
    {
        if (Sse.IsSupported && target is not null)
        {
            byte* at = *(byte**)Unsafe.AsPointer(ref target);
            Sse.Prefetch0(at);
            Sse.Prefetch0(at + 64);
            if (third)
            {
                Sse.Prefetch0(at + 128);
            }
        }
    }
}
