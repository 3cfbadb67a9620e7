using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine.Media;

/// <summary>Turns packed 8-bit BGR pixels (what the decoder gives) into opaque RGBA (what textures hold).</summary>
public static class BgrToRgba
{
    // Four pixels per step: 12 BGR bytes in, 16 RGBA bytes out; index 0x80 reads as zero.
    private static readonly Vector128<byte> Order =
        Vector128.Create((byte)2, 1, 0, 0x80, 5, 4, 3, 0x80, 8, 7, 6, 0x80, 11, 10, 9, 0x80);

    private static readonly Vector128<byte> OpaqueAlpha = Vector128.Create(0xFF000000u).AsByte();

    /// <summary>Converts every whole pixel of <paramref name="bgr"/>; <paramref name="rgba"/> needs 4 bytes per pixel.</summary>
    public static void Convert(ReadOnlySpan<byte> bgr, Span<byte> rgba)
    {
        var pixels = bgr.Length / 3;
        if (rgba.Length < pixels * 4)
            throw new ArgumentException($"{pixels} pixels need {pixels * 4} bytes, got {rgba.Length}.", nameof(rgba));
        var s = 0;
        var d = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref var source = ref MemoryMarshal.GetReference(bgr);
            ref var target = ref MemoryMarshal.GetReference(rgba);
            // Each load reads 16 bytes but uses 12, so stop while a full load still fits.
            for (; s + 16 <= bgr.Length; s += 12, d += 16)
            {
                var block = Vector128.LoadUnsafe(ref source, (nuint)s);
                (Vector128.Shuffle(block, Order) | OpaqueAlpha).StoreUnsafe(ref target, (nuint)d);
            }
        }
        for (; s + 3 <= bgr.Length; s += 3, d += 4)
        {
            rgba[d] = bgr[s + 2];
            rgba[d + 1] = bgr[s + 1];
            rgba[d + 2] = bgr[s];
            rgba[d + 3] = 255;
        }
    }
}
