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

    private const int Bits = Words * 64;

    /// <summary>Queries ahead of the one compared whose bucket starts, and whose buckets' entries, are fetched.</summary>
    private const int StartsAhead = 4;
    private const int EntriesAhead = 2;

    /// <summary>Descriptors the key bits are chosen on: enough to tell the splits apart, and a choice costs a fraction of a marker's build.</summary>
    private const int KeySample = 4096;

    /// <summary>
    /// Bounds on how often a bit is taken to differ between two views of a spot: a bit never seen to differ is not
    /// free, and one differing half the time still costs.
    /// </summary>
    private const double MinFlip = 0.01;
    private const double MaxFlip = 0.45;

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

    /// <summary>Each marker's repeats in the units of <see cref="Entry.X"/>: a feature of a repeat is the same spot of the pattern, not a rival.</summary>
    private readonly SelfSimilarity[] repeats;

    private readonly int[] markerStart;
    private readonly int buckets;
    private readonly int[] bucketStart;
    /// <summary>Every table's copy of all descriptors in bucket order, so a bucket is read straight through.</summary>
    private readonly Entry[] entries;

    /// <summary>
    /// Indexes the markers' descriptors; <paramref name="markers"/> gives each marker's descriptors, their picture positions
    /// and where the picture repeats itself, in the positions' units.
    /// </summary>
    public DescriptorIndex(IReadOnlyList<(Mat Descriptors, Point2f[] Positions, SelfSimilarity Repeats)> markers)
    {
        MarkerCount = markers.Count;
        repeats = markers.Select(m => m.Repeats).ToArray();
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
        // About two descriptors per key: fewer bits would compare more, more would miss more true matches (one per key
        // kept under nine in ten of them once the steep views of a few markers were indexed).
        var keyLength = Math.Clamp((int)Math.Ceiling(Math.Log2(Math.Max(2, Count / 2.0))), 8, MaxKeyBits);
        buckets = 1 << keyLength;
        keyBits = ChooseKeyBits(descriptors, where.ToArray(), owner.ToArray(), Count, keyLength);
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
    /// several simulated views is one match, not a rival, nor is the same spot of a repeating pattern), and that of the
    /// nearest one of any other marker:
    /// other markers' features stand for everything that is not the marker. The index returned is into
    /// that marker's own descriptors; queries with no neighbour found are left out.
    /// </summary>
    public unsafe List<(int Query, int Marker, int Train, int Best, int Second, int Other)> Match(Mat queryDescriptors, double sameSpot)
    {
        var query = ToWords(queryDescriptors);
        var found = new List<(int, int, int, int, int, int)>();
        var best = stackalloc int[MarkerCount];
        var second = stackalloc int[MarkerCount];
        var bestAt = stackalloc int[MarkerCount];
        var bestSpot = stackalloc Point2f[MarkerCount];
        var sameSpotSquared = (float)(sameSpot * sameSpot);
        var queries = query.Length / Words;
        // Every query's bucket in every table, found first: the tables are far larger than the caches, so the buckets of
        // queries a few ahead are fetched while this one is compared, and the waits for memory overlap.
        var bucketOf = new int[queries * Tables];
        for (var q = 0; q < queries; q++)
        for (var table = 0; table < Tables; table++)
            bucketOf[q * Tables + table] = table * (buckets + 1) + Key(query.AsSpan(q * Words, Words), keyBits[table]);
        fixed (ulong* queryStart = query)
        fixed (int* bucketStarts = bucketStart)
        fixed (Entry* entryStart = entries)
        {
            for (var q = 0; q < Math.Min(queries, StartsAhead); q++)
                for (var table = 0; table < Tables; table++) Prefetch(bucketStarts + bucketOf[q * Tables + table]);
            for (var q = 0; q < Math.Min(queries, EntriesAhead); q++) PrefetchEntries(q, bucketOf, bucketStarts, entryStart);
            for (var q = 0; q < queries; q++)
            {
                if (q + StartsAhead < queries)
                    for (var table = 0; table < Tables; table++) Prefetch(bucketStarts + bucketOf[(q + StartsAhead) * Tables + table]);
                if (q + EntriesAhead < queries) PrefetchEntries(q + EntriesAhead, bucketOf, bucketStarts, entryStart);
                var a = queryStart + q * Words;
                ulong a0 = a[0], a1 = a[1], a2 = a[2], a3 = a[3];
                new Span<int>(best, MarkerCount).Fill(int.MaxValue);
                new Span<int>(second, MarkerCount).Fill(int.MaxValue);
                new Span<int>(bestAt, MarkerCount).Fill(-1);
                for (var table = 0; table < Tables; table++)
                {
                    var bucket = bucketOf[q * Tables + table];
                    var tableEntries = entryStart + table * Count;
                    var end = tableEntries + bucketStarts[bucket + 1];
                    for (var e = tableEntries + bucketStarts[bucket]; e < end; e++)
                    {
                        var d = BitOperations.PopCount(a0 ^ e->D0) + BitOperations.PopCount(a1 ^ e->D1) +
                                BitOperations.PopCount(a2 ^ e->D2) + BitOperations.PopCount(a3 ^ e->D3);
                        var m = e->Marker;
                        if (d >= second[m]) continue;
                        // A descriptor met again in another table is at its own spot: never its own rival.
                        var dx = e->X - bestSpot[m].X;
                        var dy = e->Y - bestSpot[m].Y;
                        var elsewhere = bestAt[m] < 0 || (dx * dx + dy * dy > sameSpotSquared && !repeats[m].IsRepeat(new Vector2(dx, dy), sameSpot));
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
            }
        }
        return found;
    }

    /// <summary>Fetches the first entries of query <paramref name="q"/>'s bucket in every table, whose starts were fetched earlier.</summary>
    private unsafe void PrefetchEntries(int q, int[] bucketOf, int* bucketStarts, Entry* entryStart)
    {
        for (var table = 0; table < Tables; table++)
        {
            var first = (byte*)(entryStart + table * Count + bucketStarts[bucketOf[q * Tables + table]]);
            Prefetch(first);
            Prefetch(first + 64);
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
    /// ORB's descriptors crowd together on real pictures (their bits are far from even and strongly tied), so keys of
    /// the most even bits still pile thousands into a few buckets. Each table's key is grown a bit at a time by the
    /// bit that splits a sample of the descriptors best for what it costs: how often it differs between two views of
    /// the same spot, since a true match lost in every table is lost. A bit already in other tables counts as
    /// dearer, so the tables' misses stay apart.
    /// </summary>
    private static int[][] ChooseKeyBits(ulong[] descriptors, Point2f[] where, int[] owner, int count, int keyLength)
    {
        var sample = Enumerable.Range(0, count).ToArray();
        new Random(20260101).Shuffle(sample);
        sample = sample.Take(KeySample).ToArray();
        var price = SameSpotFlips(descriptors, where, owner, count, sample).Select(f => -Math.Log(1 - Math.Clamp(f, MinFlip, MaxFlip))).ToArray();
        var used = new int[Bits];
        var keys = new int[sample.Length];
        var order = new int[sample.Length];
        var sortKeys = new int[sample.Length];
        var ones = new int[Bits];
        var split = new double[Bits];
        var tables = new int[Tables][];
        for (var table = 0; table < Tables; table++)
        {
            Array.Clear(keys);
            var chosen = new List<int>();
            // Pairs of the sample (itself included) sharing a key: a query like the stored ones is compared with this many.
            var pairs = (double)sample.Length * sample.Length;
            for (var j = 0; j < keyLength; j++)
            {
                Array.Clear(split);
                for (var i = 0; i < order.Length; i++) order[i] = i;
                keys.CopyTo(sortKeys, 0);
                Array.Sort(sortKeys, order);
                for (var start = 0; start < order.Length;)
                {
                    var end = start + 1;
                    while (end < order.Length && sortKeys[end] == sortKeys[start]) end++;
                    // A bit set in o of a bucket's n splits off 2·o·(n − o) of its pairs; most buckets soon hold two.
                    var n = end - start;
                    if (n == 2)
                    {
                        var (first, second) = (sample[order[start]] * Words, sample[order[start + 1]] * Words);
                        for (var w = 0; w < Words; w++)
                            for (var v = descriptors[first + w] ^ descriptors[second + w]; v != 0; v &= v - 1)
                                split[w * 64 + BitOperations.TrailingZeroCount(v)] -= 2;
                    }
                    else if (n > 2)
                    {
                        Array.Clear(ones);
                        for (var k = start; k < end; k++)
                        for (var w = 0; w < Words; w++)
                            for (var v = descriptors[sample[order[k]] * Words + w]; v != 0; v &= v - 1)
                                ones[w * 64 + BitOperations.TrailingZeroCount(v)]++;
                        for (var b = 0; b < Bits; b++) split[b] -= 2.0 * ones[b] * (n - ones[b]);
                    }
                    start = end;
                }
                var pick = -1;
                var pickScore = double.NegativeInfinity;
                for (var b = 0; b < Bits; b++)
                {
                    if (chosen.Contains(b)) continue;
                    var score = split[b] == 0 ? 0 : -Math.Log((pairs + split[b]) / pairs) / (price[b] * (1 + used[b]));
                    if (score > pickScore) (pick, pickScore) = (b, score);
                }
                pairs += split[pick];
                chosen.Add(pick);
                used[pick]++;
                for (var i = 0; i < sample.Length; i++) keys[i] |= Bit(descriptors, sample[i], pick) << j;
            }
            tables[table] = chosen.ToArray();
        }
        return tables;
    }

    /// <summary>
    /// How often each bit differs between two descriptors of one marker at the same spot (the simulated views of a
    /// marker show each spot several times, as a camera would), counted around the <paramref name="sample"/>'s descriptors.
    /// </summary>
    private static double[] SameSpotFlips(ulong[] descriptors, Point2f[] where, int[] owner, int count, int[] sample)
    {
        const float radius = (float)MarkerModel.SameSpot;
        (int, int, int) Cell(int i, int dx, int dy) => (owner[i], (int)MathF.Floor(where[i].X / radius) + dx, (int)MathF.Floor(where[i].Y / radius) + dy);
        var cells = new Dictionary<(int, int, int), List<int>>();
        for (var i = 0; i < count; i++)
        {
            var cell = Cell(i, 0, 0);
            if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<int>();
            list.Add(i);
        }
        var flips = new double[Bits];
        long pairs = 0;
        foreach (var i in sample)
        for (var dy = -1; dy <= 1; dy++)
        for (var dx = -1; dx <= 1; dx++)
        {
            if (!cells.TryGetValue(Cell(i, dx, dy), out var near)) continue;
            foreach (var j in near)
            {
                var (ex, ey) = (where[i].X - where[j].X, where[i].Y - where[j].Y);
                if (j == i || ex * ex + ey * ey > radius * radius) continue;
                pairs++;
                for (var w = 0; w < Words; w++)
                    for (var v = descriptors[i * Words + w] ^ descriptors[j * Words + w]; v != 0; v &= v - 1)
                        flips[w * 64 + BitOperations.TrailingZeroCount(v)]++;
            }
        }
        // Without such pairs every bit is taken as equally reliable and only the split counts.
        for (var b = 0; b < Bits; b++) flips[b] = pairs == 0 ? MaxFlip : flips[b] / pairs;
        return flips;
    }

    private static int Bit(ulong[] descriptors, int index, int bit) => (int)((descriptors[index * Words + (bit >> 6)] >> (bit & 63)) & 1);

    /// <summary>Binary descriptors (one 32-byte row each) as four 64-bit words each.</summary>
    public static ulong[] ToWords(Mat descriptors)
    {
        if (descriptors.Empty()) return [];
        if (descriptors.Cols != Words * 8 || descriptors.Type() != MatType.CV_8UC1)
            throw new ArgumentException("Expected 32-byte binary descriptors.", nameof(descriptors));
        descriptors.GetArray(out byte[] bytes);
        return MemoryMarshal.Cast<byte, ulong>(bytes).ToArray();
    }
}
