using System.Numerics;
using System.Runtime.InteropServices;

namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Nearest-neighbour search over the binary descriptors of every loaded target at once, by locality-sensitive
/// hashing: each table files every descriptor under a key of a few of its bits, and a query is compared only with
/// the descriptors filed under its own key. The bits of each table are chosen on the loaded data so the buckets
/// come out even. Queries are sorted by key before each table is swept, so memory is read in order.
/// </summary>
internal sealed class DescriptorIndex
{
    public const int MaxDistance = 64;
    public const float Ratio = 0.85f;

    private const int Tables = 28;
    private const int KeyBits = 12;
    private const int Neighbours = 6;

    // Pages of one book share borders, titles and characters: a keypoint there may match each of two pages, and
    // the pages' geometry decides which one is in view.
    private const int MaxTargetsPerKeypoint = 2;
    private const int BitSample = 2000;
    private const int BitCandidates = 16;
    private const int MinQueriesPerChunk = 160;
    private const int TableSeed = 20240611;

    // Keypoints of the same target closer than this (reference pixels) are the same spot seen at another scale;
    // they must not count as the runner-up of the ratio test.
    private const float SameSpotReach = 8f;

    private readonly ulong[] words;
    private readonly int[] entryTarget;
    private readonly int[] entryFeature;
    private readonly float[] entryX;
    private readonly float[] entryY;
    private readonly int[][] keyBits;
    private readonly int[][] bucketStarts;
    private readonly int[][] bucketEntries;

    public DescriptorIndex(IReadOnlyList<LoadedTarget> targets)
    {
        var count = targets.Sum(t => t.Target.Features.Count);
        words = new ulong[count * FrameFeatures.WordsPerDescriptor];
        entryTarget = new int[count];
        entryFeature = new int[count];
        entryX = new float[count];
        entryY = new float[count];
        var entry = 0;
        foreach (var target in targets)
        {
            MemoryMarshal.Cast<byte, ulong>(target.Target.DescriptorArray).CopyTo(words.AsSpan(entry * FrameFeatures.WordsPerDescriptor));
            var features = target.Target.FeatureArray;
            for (var f = 0; f < features.Length; f++, entry++)
            {
                entryTarget[entry] = target.Index;
                entryFeature[entry] = f;
                entryX[entry] = features[f].X;
                entryY[entry] = features[f].Y;
            }
        }

        // Fixed seeds: the same targets give the same tables, so recognition is repeatable.
        var sampler = new Random(TableSeed - 1);
        var sample = count <= BitSample ? [.. Enumerable.Range(0, count)] : Enumerable.Range(0, BitSample).Select(_ => sampler.Next(count)).ToArray();
        keyBits = new int[Tables][];
        bucketStarts = new int[Tables][];
        bucketEntries = new int[Tables][];
        Parallel.For(0, Tables, t =>
        {
            keyBits[t] = EvenBits(sample, new Random(TableSeed + t));
            var starts = new int[(1 << KeyBits) + 1];
            var keys = new int[count];
            for (var e = 0; e < count; e++)
            {
                keys[e] = Key(words, e, keyBits[t]);
                starts[keys[e] + 1]++;
            }

            for (var b = 0; b < 1 << KeyBits; b++)
            {
                starts[b + 1] += starts[b];
            }

            var filled = (int[])starts.Clone();
            var entries = new int[count];
            for (var e = 0; e < count; e++)
            {
                entries[filled[keys[e]]++] = e;
            }

            bucketStarts[t] = starts;
            bucketEntries[t] = entries;
        });
    }

    public int Count => entryTarget.Length;

    /// <summary>
    /// For each frame keypoint its nearest keypoint on each of the (at most two) nearest pages, kept when it is near
    /// enough and clearly nearer than that page's nearest keypoint at another spot (the ratio test).
    /// </summary>
    /// <param name="wanted">Which loaded targets (by index) to look for; null for all.</param>
    public List<FeatureMatch> Match(FrameFeatures frame, Func<int, bool>? wanted = null)
    {
        if (Count == 0 || frame.Count == 0)
        {
            return [];
        }

        bool[]? allowed = null;
        if (wanted is not null)
        {
            allowed = new bool[entryTarget.Max() + 1];
            for (var t = 0; t < allowed.Length; t++)
            {
                allowed[t] = wanted(t);
            }
        }

        var nearest = new int[frame.Count * Neighbours];
        var nearestDistance = new int[frame.Count * Neighbours];
        var found = new int[frame.Count];
        var chunks = Math.Clamp(frame.Count / MinQueriesPerChunk, 1, Environment.ProcessorCount);
        Parallel.For(0, chunks, chunk =>
            Search(frame.Descriptors, frame.Count * chunk / chunks, frame.Count * (chunk + 1) / chunks, allowed, nearest, nearestDistance, found));

        var matches = new List<FeatureMatch>(frame.Count / 4);
        for (var q = 0; q < frame.Count; q++)
        {
            var first = q * Neighbours;
            var targetsSeen = 0;
            for (var n = 0; n < found[q] && targetsSeen < MaxTargetsPerKeypoint; n++)
            {
                var candidate = nearest[first + n];
                var target = entryTarget[candidate];
                if (nearestDistance[first + n] > MaxDistance)
                {
                    break;
                }

                var earlier = false;
                for (var m = 0; m < n; m++)
                {
                    earlier |= entryTarget[nearest[first + m]] == target;
                }

                if (earlier)
                {
                    continue;
                }

                targetsSeen++;

                // The runner-up is the nearest other spot of the same page; with none among the neighbours kept,
                // the farthest kept neighbour bounds it.
                var runnerUp = found[q] == Neighbours ? nearestDistance[first + Neighbours - 1] : int.MaxValue;
                for (var m = n + 1; m < found[q]; m++)
                {
                    var other = nearest[first + m];
                    if (entryTarget[other] == target && !SameSpot(other, candidate))
                    {
                        runnerUp = nearestDistance[first + m];
                        break;
                    }
                }

                if (runnerUp == int.MaxValue || nearestDistance[first + n] < Ratio * runnerUp)
                {
                    matches.Add(new FeatureMatch(q, target, entryFeature[candidate], nearestDistance[first + n]));
                }
            }
        }

        return matches;
    }

    private bool SameSpot(int a, int b) =>
        MathF.Abs(entryX[a] - entryX[b]) < SameSpotReach && MathF.Abs(entryY[a] - entryY[b]) < SameSpotReach;

    /// <summary>The nearest target keypoint by exhaustive search; the yardstick for the hashed search.</summary>
    internal (int Target, int Feature, int Distance) Nearest(ReadOnlySpan<ulong> query)
    {
        var best = (Target: -1, Feature: -1, Distance: int.MaxValue);
        for (var e = 0; e < Count; e++)
        {
            var distance = Distance(query, words.AsSpan(e * FrameFeatures.WordsPerDescriptor, FrameFeatures.WordsPerDescriptor));
            if (distance < best.Distance)
            {
                best = (entryTarget[e], entryFeature[e], distance);
            }
        }

        return best;
    }

    /// <summary>The nearest neighbours of queries [from, to), table by table.</summary>
    private void Search(ulong[] queries, int from, int to, bool[]? allowed, int[] nearest, int[] nearestDistance, int[] found)
    {
        var order = new long[to - from];
        var descriptors = words;
        for (var t = 0; t < Tables; t++)
        {
            var bits = keyBits[t];
            for (var q = from; q < to; q++)
            {
                order[q - from] = ((long)Key(queries, q, bits) << 32) | (uint)q;
            }

            Array.Sort(order);

            var starts = bucketStarts[t];
            var entries = bucketEntries[t];
            foreach (var keyAndQuery in order)
            {
                var key = (int)(keyAndQuery >> 32);
                var q = (int)(keyAndQuery & 0xFFFFFFFF);
                var at = q * FrameFeatures.WordsPerDescriptor;
                ulong a0 = queries[at], a1 = queries[at + 1], a2 = queries[at + 2], a3 = queries[at + 3];
                var first = q * Neighbours;
                var worst = found[q] == Neighbours ? nearestDistance[first + Neighbours - 1] : int.MaxValue;
                for (var i = starts[key]; i < starts[key + 1]; i++)
                {
                    var e = entries[i];
                    var w = e * FrameFeatures.WordsPerDescriptor;
                    var distance = BitOperations.PopCount(a0 ^ descriptors[w]) + BitOperations.PopCount(a1 ^ descriptors[w + 1])
                        + BitOperations.PopCount(a2 ^ descriptors[w + 2]) + BitOperations.PopCount(a3 ^ descriptors[w + 3]);
                    if (distance >= worst || (allowed is not null && !allowed[entryTarget[e]]))
                    {
                        continue;
                    }

                    found[q] = Insert(nearest.AsSpan(first, Neighbours), nearestDistance.AsSpan(first, Neighbours), found[q], e, distance);
                    worst = found[q] == Neighbours ? nearestDistance[first + Neighbours - 1] : int.MaxValue;
                }
            }
        }
    }

    /// <summary>Key bits chosen one at a time, each the candidate that splits the sample's buckets most evenly.</summary>
    private int[] EvenBits(int[] sample, Random random)
    {
        var chosen = new int[KeyBits];
        var keys = new int[sample.Length];
        var counts = new int[1 << KeyBits];
        for (var step = 0; step < KeyBits; step++)
        {
            var bestBit = -1;
            var bestScore = double.MaxValue;
            for (var c = 0; c < BitCandidates; c++)
            {
                var bit = random.Next(TrackerTarget.DescriptorLength * 8);
                if (chosen.AsSpan(0, step).Contains(bit))
                {
                    continue;
                }

                var buckets = 2 << step;
                Array.Clear(counts, 0, buckets);
                for (var i = 0; i < sample.Length; i++)
                {
                    counts[(keys[i] << 1) | Bit(words, sample[i], bit)]++;
                }

                double score = 0;
                for (var b = 0; b < buckets; b++)
                {
                    score += (double)counts[b] * counts[b];
                }

                if (score < bestScore)
                {
                    bestScore = score;
                    bestBit = bit;
                }
            }

            if (bestBit < 0)
            {
                bestBit = Enumerable.Range(0, TrackerTarget.DescriptorLength * 8).First(b => !chosen.AsSpan(0, step).Contains(b));
            }

            chosen[step] = bestBit;
            for (var i = 0; i < sample.Length; i++)
            {
                keys[i] = (keys[i] << 1) | Bit(words, sample[i], bestBit);
            }
        }

        return chosen;
    }

    private static int Bit(ulong[] descriptors, int index, int bit) =>
        (int)((descriptors[(index * FrameFeatures.WordsPerDescriptor) + (bit >> 6)] >> (bit & 63)) & 1);

    private static int Key(ulong[] descriptors, int index, int[] bits)
    {
        var key = 0;
        foreach (var bit in bits)
        {
            key = (key << 1) | Bit(descriptors, index, bit);
        }

        return key;
    }

    private static int Distance(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b) =>
        BitOperations.PopCount(a[0] ^ b[0]) + BitOperations.PopCount(a[1] ^ b[1]) + BitOperations.PopCount(a[2] ^ b[2]) + BitOperations.PopCount(a[3] ^ b[3]);

    /// <summary>Adds an entry to a short sorted list of nearest ones, unless it is in it already (found through another table).</summary>
    private static int Insert(Span<int> nearest, Span<int> nearestDistance, int found, int entry, int distance)
    {
        if (found == nearest.Length && distance >= nearestDistance[found - 1])
        {
            return found;
        }

        for (var n = 0; n < found; n++)
        {
            if (nearest[n] == entry)
            {
                return found;
            }
        }

        var at = Math.Min(found, nearest.Length - 1);
        while (at > 0 && nearestDistance[at - 1] > distance)
        {
            nearest[at] = nearest[at - 1];
            nearestDistance[at] = nearestDistance[at - 1];
            at--;
        }

        nearest[at] = entry;
        nearestDistance[at] = distance;
        return Math.Min(found + 1, nearest.Length);
    }
}
