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
    public static void Prefetch(object? target)
    {
        if (target is not null)
        {
            PrefetchBytes(target, 0, 64);
        }
    }

    /// <summary>Asks for the lines holding bytes <paramref name="first"/> and <paramref name="last"/> of the object, counted from its start: the whole span, for one no longer than a line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchBytes(object target, int first, int last)
    {
        if (Sse.IsSupported)
        {
            byte* at = *(byte**)Unsafe.AsPointer(ref target);
            Sse.Prefetch0(at + first);
            Sse.Prefetch0(at + last);
        }
    }

    /// <summary>Where a field lies, in bytes from the start of the object that holds it.</summary>
    public static int OffsetOf(object owner, ref byte field) =>
        (int)Unsafe.ByteOffset(ref Unsafe.As<RawObject>(owner).FirstField, ref field) + IntPtr.Size;

    // The shape every object shares: the type pointer, then the fields.
    private sealed class RawObject
    {
#pragma warning disable CS0649 // Never set: only where it lies is read.
        public byte FirstField;
#pragma warning restore CS0649
    }
}
