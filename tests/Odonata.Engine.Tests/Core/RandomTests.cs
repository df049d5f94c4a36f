/*
 * Tests the seeded random source for the bounds of its ranges and for repeatable draws; fixed
 * seeds make each run give the same result.
 */
using Odonata.Engine;

namespace Odonata.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Whole_number_ranges_include_both_ends_and_nothing_outside()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(1, 5);
            Assert.InRange(v, 1, 5);
            seen.Add(v);
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(3, r.Range(3, 3));
        // This span holds 2^32 values, more than an int can count. Any int passes the range check,
        // so what is tested is that the call returns without throwing.
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue);
    }

    [Fact]
    public void Real_ranges_reach_both_ends()
    {
        var r = new RandomSource(3);
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < 200_000; i++)
        {
            var v = r.Range(-1f, 1f);
            Assert.InRange(v, -1f, 1f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        // Each end window is 0.0001 wide out of 2, so about ten of the 200,000 draws should land
        // in it.
        Assert.True(min < -0.9999f && max > 0.9999f);
        Assert.Equal(2.5f, r.Range(2.5f, 2.5f));
    }

    [Fact]
    public void A_seed_replays_the_same_draws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
    }
}
