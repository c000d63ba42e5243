using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tandrel.Runtime;

/// <summary>
/// Asks the processor to start loading an object's memory a little before it is used. The passes over every bullet
/// (the physics step's moves and shapes, the visibility pass) go from a list to objects scattered over megabytes, and
/// each object's memory is a wait of its own; asked for a few iterations ahead, those waits overlap instead of adding
/// up. Only a hint: nothing is read, an address the collector has moved since costs nothing but the hint, and where
/// the processor has no such instruction nothing happens.
/// </summary>
internal static class Prefetch
{
    /// <summary>How many places ahead a pass asks for the objects it reaches through a list, and half that for the
    /// objects those reach in turn (an entity through its component), whose addresses are only known once the first
    /// have arrived.</summary>
    public const int Ahead = 16, AheadThrough = 8;

    /// <summary>About how far from its start the fields a pass reads lie: an entity's pose ends near its end, a
    /// component's own fields come after those of <see cref="Behaviour"/>. A wrong guess only wastes a hint.</summary>
    public const int EntityBytes = 192, ComponentBytes = 128;

    /// <summary>The memory of the object's fields up to <paramref name="bytes"/> from its start: every 64-byte line it
    /// touches, however the object happens to sit across them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fields(object o, int bytes)
    {
        if (!Sse.IsSupported) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(at);
        if (bytes > 64) Sse.Prefetch0(at + 64);
        if (bytes > 128) Sse.Prefetch0(at + 128);
        Sse.Prefetch0(at + bytes - 1);
    }
}
