using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using OpenCvSharp;

namespace Engine.Ar;

/// <summary>
/// The ORB features (256-bit descriptors) of every searchable marker in one index, so that a single
/// pass over a frame's features finds their matches in all markers. Locality-sensitive hashing:
/// several tables each key a descriptor by 16 of its bits, and a query is compared only with the
/// descriptors sharing its key in some table. A true match differs in few bits, so it shares a key in
/// one table or another, while most of the tens of thousands of others are never compared.
/// </summary>
internal sealed class DescriptorIndex
{
    private const int Words = 4;
    private const int Tables = 8;
    /// <summary>Keys of at most this many bits: enough to keep buckets small among the features of 20 markers.</summary>
    private const int MaxKeyBits = 16;

    /// <summary>Only bits that are set in about half of the descriptors split them evenly; the keys are drawn from these many of the most even.</summary>
    private const int EvenBits = 128;

    /// <summary>The descriptor bits each table keys by.</summary>
    private readonly int[][] keyBits;

    /// <summary>A descriptor as stored in a table: its bits, which marker it belongs to and its place in the index.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Entry
    {
        public ulong D0, D1, D2, D3;
        public int Index;
        public int Marker;
        /// <summary>Where the feature is on its picture, as a share of the picture's longer side.</summary>
        public float X, Y;
    }

    private readonly int[] markerStart;
    private readonly int buckets;
    private readonly int[] bucketStart;
    /// <summary>Every table's copy of all descriptors in bucket order, so a bucket is read straight through.</summary>
    private readonly Entry[] entries;

    /// <summary>Indexes the markers' descriptors; <paramref name="markers"/> gives each marker's descriptors and their picture positions.</summary>
    public DescriptorIndex(IReadOnlyList<(Mat Descriptors, Point2f[] Positions)> markers)
    {
        MarkerCount = markers.Count;
        var words = new List<ulong>();
        var owner = new List<int>();
        var where = new List<Point2f>();
        for (var m = 0; m < markers.Count; m++)
        {
            var d = ToWords(markers[m].Descriptors);
            words.AddRange(d);
            owner.AddRange(Enumerable.Repeat(m, d.Length / Words));
            where.AddRange(markers[m].Positions);
        }
        var descriptors = words.ToArray();
        Count = owner.Count;
        // About one descriptor per key: fewer bits would compare more, more would miss more true matches.
        var keyLength = Math.Clamp((int)Math.Ceiling(Math.Log2(Math.Max(2, Count))), 8, MaxKeyBits);
        buckets = 1 << keyLength;
        keyBits = ChooseKeyBits(descriptors, Count, keyLength);
        markerStart = new int[MarkerCount + 1];
        foreach (var m in owner) markerStart[m + 1]++;
        for (var m = 0; m < MarkerCount; m++) markerStart[m + 1] += markerStart[m];

        bucketStart = new int[Tables * (buckets + 1)];
        entries = new Entry[Tables * Count];
        var keys = new int[Count];
        for (var table = 0; table < Tables; table++)
        {
            var start = table * (buckets + 1);
            for (var i = 0; i < Count; i++)
            {
                keys[i] = Key(descriptors.AsSpan(i * Words, Words), keyBits[table]);
                bucketStart[start + keys[i] + 1]++;
            }
            for (var b = 0; b < buckets; b++) bucketStart[start + b + 1] += bucketStart[start + b];
            var fill = new int[buckets];
            for (var i = 0; i < Count; i++)
            {
                var w = i * Words;
                entries[table * Count + bucketStart[start + keys[i]] + fill[keys[i]]++] = new Entry
                {
                    D0 = descriptors[w], D1 = descriptors[w + 1], D2 = descriptors[w + 2], D3 = descriptors[w + 3], Index = i, Marker = owner[i],
                    X = where[i].X, Y = where[i].Y,
                };
            }
        }
    }

    public int Count { get; }

    public int MarkerCount { get; }

    /// <summary>
    /// For every query descriptor the nearest indexed descriptor found, its marker and distance, the
    /// distance of the nearest one of that marker at another place of the picture (the same spot seen in
    /// several simulated views is one match, not a rival), and that of the nearest one of any other marker:
    /// other markers' features stand for everything that is not the marker. The index returned is into
    /// that marker's own descriptors; queries with no neighbour found are left out.
    /// </summary>
    public unsafe List<(int Query, int Marker, int Train, int Best, int Second, int Other)> Match(Mat queryDescriptors, double sameSpot)
    {
        var query = ToWords(queryDescriptors);
        var found = new List<(int, int, int, int, int, int)>();
        Span<int> best = stackalloc int[MarkerCount];
        Span<int> second = stackalloc int[MarkerCount];
        Span<int> bestAt = stackalloc int[MarkerCount];
        Span<Point2f> bestSpot = stackalloc Point2f[MarkerCount];
        var sameSpotSquared = (float)(sameSpot * sameSpot);
        var queries = query.Length / Words;
        Span<int> keys = stackalloc int[Tables];
        Span<int> nextKeys = stackalloc int[Tables];
        fixed (ulong* queryStart = query)
        fixed (int* bucketStarts = bucketStart)
        fixed (Entry* entryStart = entries)
        {
            if (queries > 0) KeysOf(queryStart, bucketStarts, keys);
            for (var q = 0; q < queries; q++)
            {
                var a = queryStart + q * Words;
                ulong a0 = a[0], a1 = a[1], a2 = a[2], a3 = a[3];
                // The tables are far larger than the caches: this query's buckets are fetched, and the next one's
                // keys looked up, while this one is compared, so the waits for memory overlap.
                for (var table = 0; table < Tables; table++) Prefetch(entryStart + table * Count + bucketStarts[table * (buckets + 1) + keys[table]]);
                if (q + 1 < queries) KeysOf(a + Words, bucketStarts, nextKeys);
                best.Fill(int.MaxValue);
                second.Fill(int.MaxValue);
                bestAt.Fill(-1);
                for (var table = 0; table < Tables; table++)
                {
                    var starts = bucketStarts + table * (buckets + 1);
                    var tableEntries = entryStart + table * Count;
                    var end = tableEntries + starts[keys[table] + 1];
                    for (var e = tableEntries + starts[keys[table]]; e < end; e++)
                    {
                        var d = BitOperations.PopCount(a0 ^ e->D0) + BitOperations.PopCount(a1 ^ e->D1) +
                                BitOperations.PopCount(a2 ^ e->D2) + BitOperations.PopCount(a3 ^ e->D3);
                        var m = e->Marker;
                        if (d >= second[m]) continue;
                        // A descriptor met again in another table is at its own spot: never its own rival.
                        var dx = e->X - bestSpot[m].X;
                        var dy = e->Y - bestSpot[m].Y;
                        var elsewhere = bestAt[m] < 0 || dx * dx + dy * dy > sameSpotSquared;
                        if (d < best[m])
                        {
                            if (elsewhere) second[m] = best[m];
                            best[m] = d;
                            bestAt[m] = e->Index;
                            bestSpot[m] = new Point2f(e->X, e->Y);
                        }
                        else if (elsewhere) second[m] = d;
                    }
                }
                var (nearest, other) = (-1, int.MaxValue);
                for (var m = 0; m < MarkerCount; m++)
                {
                    if (bestAt[m] < 0) continue;
                    if (nearest < 0 || best[m] < best[nearest])
                    {
                        if (nearest >= 0) other = best[nearest];
                        nearest = m;
                    }
                    else other = Math.Min(other, best[m]);
                }
                if (nearest >= 0) found.Add((q, nearest, bestAt[nearest] - markerStart[nearest], best[nearest], second[nearest], other));
                nextKeys.CopyTo(keys);
            }
        }
        return found;
    }

    /// <summary>The keys of <paramref name="descriptor"/> in every table; their buckets' starts are prefetched.</summary>
    private unsafe void KeysOf(ulong* descriptor, int* bucketStarts, Span<int> keys)
    {
        for (var table = 0; table < Tables; table++)
        {
            keys[table] = Key(new ReadOnlySpan<ulong>(descriptor, Words), keyBits[table]);
            Prefetch(bucketStarts + table * (buckets + 1) + keys[table]);
        }
    }

    private static unsafe void Prefetch(void* address)
    {
        if (Sse.IsSupported) Sse.Prefetch0(address);
    }

    private static int Key(ReadOnlySpan<ulong> descriptor, int[] bits)
    {
        var key = 0;
        for (var j = 0; j < bits.Length; j++) key |= (int)((descriptor[bits[j] >> 6] >> (bits[j] & 63)) & 1) << j;
        return key;
    }

    /// <summary>
    /// ORB's bits are far from even on real pictures (some are set in nearly every descriptor), and keys of
    /// such bits would pile most descriptors into a few buckets. The tables share out the most even bits.
    /// </summary>
    private static int[][] ChooseKeyBits(ulong[] descriptors, int count, int keyLength)
    {
        var ones = new int[Words * 64];
        for (var i = 0; i < count; i++)
        for (var b = 0; b < ones.Length; b++)
            ones[b] += (int)((descriptors[i * Words + (b >> 6)] >> (b & 63)) & 1);
        var even = Enumerable.Range(0, ones.Length).OrderBy(b => Math.Abs(ones[b] - count / 2.0)).ThenBy(b => b).Take(EvenBits).ToArray();
        new Random(20260101).Shuffle(even);
        return Enumerable.Range(0, Tables).Select(t => Enumerable.Range(0, keyLength).Select(j => even[(t * keyLength + j) % EvenBits]).ToArray()).ToArray();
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
