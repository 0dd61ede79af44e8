// LineAlignedArray: arrays whose first element starts a 64-byte cache line. For arrays of structs laid out by
// line (a size of whole lines, the fields each pass reads in one line), so that a pass over a few thousand of them
// touches the lines the layout meant rather than two for each one.
// Contract: the array is pinned, so once aligned it stays aligned (the collector never moves it); alignment is
// best effort (arrays of a few kilobytes or more; a small one may fill a hole a dead object left), and an array
// that could not be aligned is as correct as any other, only slower to walk.
// Key decision: the runtime has no aligned allocation for structs that hold references, but the pinned heap
// places allocations one after another, so a spacer sized from the first attempt's misalignment makes the next one
// land on a line. Should the spacer or the array land in a hole a dead object left instead, the attempts go on
// (held, so each fills the hole it took, and once at the heap's end each new array lands 24 bytes past the last,
// meeting every offset within eight); usually one array and a 16 KB spacer of garbage, only when a crowd grows.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Navigation;

internal static class LineAlignedArray
{
    public const int LineSize = 64;
    const int Attempts = 16;
    // Every object on the heap carries a header word before its type pointer, and an array its length after it.
    const int ObjectHeader = 8;
    const int ArrayPrefix = 16;
    const int SpacerSize = 16 * 1024;

    // Worlds on other threads (tests run them side by side) would land their arrays between an attempt and its spacer.
    static readonly Lock Gate = new();

    public static T[] Allocate<T>(int length) where T : struct
    {
        lock (Gate) return AllocateAligned<T>(length);
    }

    static T[] AllocateAligned<T>(int length) where T : struct
    {
        var array = GC.AllocateArray<T>(length, pinned: true);
        if (length == 0 || IsAligned(array)) return array;
        // Keeps the failed attempts and spacers alive until the end, so that the heap does not hand the same place back.
        var held = new object[2 * Attempts];
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            held[2 * attempt] = array;
            // The next object would start right after this array: a spacer of the right size puts the array after it on a line.
            var end = AddressOf(array) + (nint)length * Unsafe.SizeOf<T>();
            // Too large for the holes dead objects leave behind, so it does land there, right after the array.
            var spacerTotal = SpacerSize + Mod(-(end + ObjectHeader + ArrayPrefix), LineSize);
            held[2 * attempt + 1] = GC.AllocateArray<byte>((int)spacerTotal - ObjectHeader - ArrayPrefix, pinned: true);
            array = GC.AllocateArray<T>(length, pinned: true);
            if (IsAligned(array)) break;
        }
        GC.KeepAlive(held);
        return array;
    }

    /// <summary>A copy of <paramref name="array"/> in a new aligned array of <paramref name="length"/> elements (as Array.Resize).</summary>
    public static T[] Resize<T>(T[] array, int length) where T : struct
    {
        var grown = Allocate<T>(length);
        Array.Copy(array, grown, Math.Min(array.Length, length));
        return grown;
    }

    public static bool IsAligned<T>(T[] array) where T : struct => array.Length > 0 && Mod(AddressOf(array), LineSize) == 0;

    // Only for arrays on the pinned heap, whose address cannot change.
    static nint AddressOf<T>(T[] array) where T : struct => Marshal.UnsafeAddrOfPinnedArrayElement(array, 0);

    static nint Mod(nint value, int m) => ((value % m) + m) % m;
}
