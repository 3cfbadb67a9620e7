using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// Nearest and second-nearest neighbours of 256-bit binary descriptors (ORB) by Hamming distance,
/// searched exhaustively with the processor's population count. Several times faster than the
/// OpenCV build's matcher, which is compiled without that instruction.
/// </summary>
internal sealed class HammingMatcher
{
    private const int Words = 4;
    private readonly ulong[] train;

    public HammingMatcher(Mat descriptors)
    {
        train = ToWords(descriptors);
        Count = train.Length / Words;
    }

    public int Count { get; }

    /// <summary>For every query descriptor: the index of its nearest train descriptor, that distance and the second-nearest distance.</summary>
    public unsafe (int Train, int Best, int Second)[] Match(Mat queryDescriptors)
    {
        var query = ToWords(queryDescriptors);
        var results = new (int, int, int)[query.Length / Words];
        // Pointers: the inner loop runs millions of times per search, and bounds checks would double it.
        fixed (ulong* trainStart = train)
        fixed (ulong* queryStart = query)
        {
            var trainEnd = trainStart + Count * Words;
            for (var q = 0; q < results.Length; q++)
            {
                var a = queryStart + q * Words;
                ulong a0 = a[0], a1 = a[1], a2 = a[2], a3 = a[3];
                int best = int.MaxValue, second = int.MaxValue;
                ulong* bestAt = null;
                for (var t = trainStart; t < trainEnd; t += Words)
                {
                    var d = BitOperations.PopCount(a0 ^ t[0]) + BitOperations.PopCount(a1 ^ t[1]) +
                            BitOperations.PopCount(a2 ^ t[2]) + BitOperations.PopCount(a3 ^ t[3]);
                    if (d < second)
                    {
                        if (d < best)
                        {
                            second = best;
                            best = d;
                            bestAt = t;
                        }
                        else second = d;
                    }
                }
                results[q] = (bestAt == null ? -1 : (int)((bestAt - trainStart) / Words), best, second);
            }
        }
        return results;
    }

    private static ulong[] ToWords(Mat descriptors)
    {
        if (descriptors.Empty()) return [];
        if (descriptors.Cols != Words * 8 || descriptors.Type() != MatType.CV_8UC1)
            throw new ArgumentException("Expected 32-byte binary descriptors.", nameof(descriptors));
        descriptors.GetArray(out byte[] bytes);
        return MemoryMarshal.Cast<byte, ulong>(bytes).ToArray();
    }
}
