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
    public (int Train, int Best, int Second)[] Match(Mat queryDescriptors)
    {
        var query = ToWords(queryDescriptors);
        var results = new (int, int, int)[query.Length / Words];
        for (var q = 0; q < results.Length; q++)
        {
            var a0 = query[q * Words];
            var a1 = query[q * Words + 1];
            var a2 = query[q * Words + 2];
            var a3 = query[q * Words + 3];
            int best = int.MaxValue, second = int.MaxValue, bestIndex = -1;
            for (var t = 0; t < Count; t++)
            {
                var o = t * Words;
                var d = BitOperations.PopCount(a0 ^ train[o]) + BitOperations.PopCount(a1 ^ train[o + 1]) +
                        BitOperations.PopCount(a2 ^ train[o + 2]) + BitOperations.PopCount(a3 ^ train[o + 3]);
                if (d < best)
                {
                    second = best;
                    best = d;
                    bestIndex = t;
                }
                else if (d < second) second = d;
            }
            results[q] = (bestIndex, best, second);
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
