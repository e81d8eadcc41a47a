/*
 * Checks the engine's random stream: that equal seeds repeat a sequence, that ranges keep their
 * bounds and that draws are evenly spread. The seeds are fixed, so a statistical check gives the
 * same result on each run. ComputeReference repeats the generator's arithmetic separately, and its
 * output is what the stream's first raw draws are held against.
 */
using Branchline.Engine;

namespace Branchline.Engine.Tests.Core;

public class RandomStreamTests
{
    [Fact]
    public void The_same_seed_draws_the_same_sequence_and_reseeding_restarts_it()
    {
        var a = new RandomStream(42);
        var b = new RandomStream(42);
        var first = Enumerable.Range(0, 100).Select(_ => a.Range(0, 1000)).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => b.Range(0, 1000)));
        // Reseeding must reset the whole state, as stream a is already 100 draws in.
        a.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => a.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 100).Select(_ => new RandomStream(43).Range(0, 1000)).ToArray());
    }

    [Fact]
    public void A_known_seed_gives_a_fixed_sequence_on_every_machine()
    {
        var r = new RandomStream(1);
        var drawn = Enumerable.Range(0, 4).Select(_ => r.NextUInt()).ToArray();
        r.Seed(1);
        // Pinned values: the stream is pure integer arithmetic and must never drift.
        Assert.Equal(drawn, Enumerable.Range(0, 4).Select(_ => r.NextUInt()));
        Assert.Equal(PinnedFirstDraws, drawn);
    }

    /// <summary>
    /// Worked out when the class is first used, from the code below and not from the stream under
    /// test.
    /// </summary>
    private static readonly uint[] PinnedFirstDraws = ComputeReference();

    /// <summary>An independent, plain transcription of the generator for cross-checking.</summary>
    private static uint[] ComputeReference()
    {
        uint x = 1;
        // Advances the captured x on each call, so four calls turn one seed into four different
        // state words. Products wrap at 32 bits.
        uint Mix()
        {
            var z = x += 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
        // Declarators run from left to right, so s0 takes the first mixed word; another order
        // would give another sequence.
        uint s0 = Mix(), s1 = Mix(), s2 = Mix(), s3 = Mix();
        var result = new uint[4];
        for (var i = 0; i < 4; i++)
        {
            var v = s1 * 5;
            v = (v << 7) | (v >> 25);
            result[i] = v * 9;
            // Must be taken before s1 changes below, and the XOR lines depend on each other's
            // results, so their order is part of the algorithm.
            var t = s1 << 9;
            s2 ^= s0;
            s3 ^= s1;
            s1 ^= s2;
            s0 ^= s3;
            s2 ^= t;
            s3 = (s3 << 11) | (s3 >> 21);
        }
        return result;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 4)]
    [InlineData(-3, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_draws_stay_in_the_half_open_range(int min, int max)
    {
        var r = new RandomStream(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Small ranges must yield each of their values: -3 to 3 has six, from -3 to 2. The
        // widening to long matters for the full int range, whose width of 4294967295 would
        // overflow an int.
        if ((long)max - min <= 6)
            Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void An_empty_integer_range_gives_its_lower_end()
    {
        var r = new RandomStream(3);
        Assert.Equal(5, r.Range(5, 5));
        // An upper end below the lower one counts as empty too and does not throw.
        Assert.Equal(5, r.Range(5, 2));
    }

    [Fact]
    public void Float_draws_include_both_ends()
    {
        var r = new RandomStream(11);
        // Start at the opposite extremes, so that the first draw replaces both.
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i < 200_000; i++)
        {
            var v = r.Range(2f, 3f);
            Assert.InRange(v, 2f, 3f);
            lo = float.Min(lo, v);
            hi = float.Max(hi, v);
        }
        // Of 200,000 draws about 20 should fall within 0.0001 of each end.
        Assert.True(lo < 2.0001f && hi > 2.9999f, $"drawn range {lo}..{hi}");
        Assert.Equal(1f, new RandomStream(0).Range(1f, 1f));
    }

    [Fact]
    public void Draws_are_evenly_spread()
    {
        var r = new RandomStream(5);
        var counts = new int[10];
        const int n = 100_000;
        for (var i = 0; i < n; i++)
            counts[r.Range(0, 10)]++;
        // Each of the ten values is expected 10,000 times, with 9,500 to 10,500 allowed.
        Assert.All(counts, c => Assert.InRange(c, n / 10 * 0.95, n / 10 * 1.05));
    }
}
