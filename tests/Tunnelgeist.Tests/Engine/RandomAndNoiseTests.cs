/*
 * Tests the seeded GameRandom and the Perlin noise function, mostly by drawing many samples and
 * checking their limits and spread. The statistical tests use fixed seeds, so a given generator
 * either passes or fails them on every run, which the same-seed test backs up. A change to the
 * generator's algorithm changes the samples and may bring a tight statistical limit into play. The
 * noise tests need no seed, since Noise.Perlin depends only on its coordinates.
 */
using Tunnelgeist.Engine;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

public sealed class RandomAndNoiseTests
{
    /// <summary>
    /// Sets the strictness of the evenness check too: for 1 to 100 there are 99 values, about 202
    /// draws each, and every value must appear more than 101 times.
    /// </summary>
    private const int Draws = 20_000;

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void TheSameSeedGivesTheSameSequence(int seed)
    {
        var a = new GameRandom(seed);
        var b = new GameRandom(seed);
        // ToArray matters because Select is lazy: without it, each later use of the sequence would
        // draw new numbers from the generator.
        var first = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => b.NextUInt()));

        // Seeding again after 100 draws must clear all progress, so the generator behaves like a
        // newly made one.
        a.Seed(seed);
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => a.NextUInt()));
        // A generator stuck on one value would satisfy the equality checks above; this one rules
        // it out.
        Assert.True(first.Distinct().Count() > 95);
    }

    [Fact]
    public void DifferentSeedsGiveDifferentSequences()
    {
        // Joining the draws into a string lets Distinct compare contents; arrays would be compared
        // by reference and always look different.
        var sequences = Enumerable.Range(0, 8)
            .Select(seed => new GameRandom(seed))
            .Select(r => string.Join(',', Enumerable.Range(0, 8).Select(_ => r.NextUInt())))
            .ToList();
        Assert.Equal(sequences.Count, sequences.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 6)]
    [InlineData(-3, 4)]
    [InlineData(10, 11)]
    [InlineData(1, 100)]
    public void AWholeNumberRangeCoversEveryValueAndNeverReachesItsUpperBound(int min, int maxExclusive)
    {
        var random = new GameRandom(7);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < Draws; i++)
        {
            int v = random.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }

        // With the range check in the loop, a matching count proves that each value turned up: -3
        // to 4 must give the seven values -3 to 3.
        Assert.Equal(maxExclusive - min, counts.Count);
        // Roughly even: no value drawn less than half as often as it should be.
        Assert.All(counts.Values, n => Assert.True(n > Draws / (maxExclusive - min) / 2));
    }

    /// <summary>
    /// The width of this range, 4294967295, does not fit in an int. Every int but the upper bound
    /// is a valid result, so that bound is all there is to check.
    /// </summary>
    [Fact]
    public void AWholeNumberRangeAcrossTheWholeIntRangeStaysInside()
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 1000; i++)
        {
            Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
        }
    }

    /// <summary>
    /// Equal or reversed bounds are not an error: Range(5, 2) returns 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void AnEmptyWholeNumberRangeGivesItsMinimum(int min, int maxExclusive) =>
        Assert.Equal(min, new GameRandom(1).Range(min, maxExclusive));

    /// <summary>
    /// Near 100 a float moves in steps of about 0.0000076, so the third range holds only some 131
    /// steps and rounding can land on the upper bound. InRange accepts both ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(100f, 100.001f)]
    [InlineData(-1e6f, 1e6f)]
    public void ANumberRangeStaysInsideItsBoundsAndSpreadsOverThem(float min, float max)
    {
        var random = new GameRandom(11);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < Draws; i++)
        {
            float v = random.Range(min, max);
            Assert.InRange(v, min, max);
            lowest = Math.Min(lowest, v);
            highest = Math.Max(highest, v);
        }

        float span = max - min;
        Assert.True(lowest < min + (span * 0.01f));
        Assert.True(highest > max - (span * 0.01f));
    }

    [Fact]
    public void ValueStaysBetweenZeroAndOne()
    {
        var random = new GameRandom(5);
        double sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }

        // One decimal place accepts a mean from about 0.45 to 0.55, far wider than the chance
        // variation of 20,000 even draws.
        Assert.Equal(0.5, sum / Draws, 1);
    }

    [Fact]
    public void PointsInsideTheUnitSphereAndCircleStayInsideAndFillThem()
    {
        var random = new GameRandom(9);
        var octants = new HashSet<int>();
        int outerHalf = 0;
        for (int i = 0; i < Draws; i++)
        {
            var p = random.InsideUnitSphere();
            Assert.True(p.Length() <= 1f + 1e-6f);
            // Packs the three signs into a number from 0 to 7: positive X, negative Y and positive
            // Z give 1 + 4 = 5.
            octants.Add((p.X > 0 ? 1 : 0) | (p.Y > 0 ? 2 : 0) | (p.Z > 0 ? 4 : 0));
            if (p.Length() > 0.7937f)
            {
                outerHalf++; // the shell beyond the cube root of one half holds half the volume
            }

            Assert.True(random.InsideUnitCircle().Length() <= 1f + 1e-6f);
            Assert.Equal(1f, random.OnUnitSphere().Length(), 4);
        }

        Assert.Equal(8, octants.Count);
        // Tests for even filling by volume. A random direction times an evenly drawn length would
        // put only about 21% of the points in this shell.
        Assert.InRange(outerHalf, Draws * 0.45, Draws * 0.55);
    }

    public static TheoryData<float, float> Points => new()
    {
        { 0.5f, 0.5f },
        { 3.3f, 7.9f },
        { -4.2f, 0.1f },
        { 254.7f, 255.6f },
        { 1000.25f, -33.75f },
    };

    [Fact]
    public void PerlinNoiseStaysBetweenZeroAndOneAndUsesTheRange()
    {
        float lowest = 1, highest = 0;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // The uneven steps and offsets keep the samples off a regular pattern within the
                // cells and cover negative coordinates too.
                float v = Noise.Perlin((i * 0.173f) - 17f, (j * 0.219f) - 5f);
                Assert.InRange(v, 0f, 1f);
                lowest = Math.Min(lowest, v);
                highest = Math.Max(highest, v);
            }
        }

        Assert.True(lowest < 0.2f && highest > 0.8f, $"noise only spans {lowest}–{highest}");
    }

    /// <summary>
    /// Gradient noise is zero at lattice points, which becomes the middle of the 0 to 1 range.
    /// Tests that look for variation therefore have to sample between whole numbers.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, -3)]
    [InlineData(-7, -7)]
    [InlineData(255, 256)]
    [InlineData(1000, 12)]
    public void PerlinNoiseIsOneHalfAtWholeNumberedPoints(int x, int y) => Assert.Equal(0.5f, Noise.Perlin(x, y), 6);

    [Theory]
    [MemberData(nameof(Points))]
    public void PerlinNoiseChangesLittleForASmallStep(float x, float y)
    {
        // The walk covers 2.6 units in x and 1.4 in y. From (254.7, 255.6) it crosses x = 255, 256
        // and 257, and y = 255. A change under 0.01 per step caps the slope at 10 per unit, which
        // a break at a cell border would exceed.
        const float step = 1e-3f;
        for (int k = 0; k < 2000; k++)
        {
            // Walk across several cell borders in both directions.
            float px = x + (k * step * 1.3f), py = y - (k * step * 0.7f);
            float here = Noise.Perlin(px, py);
            Assert.True(MathF.Abs(Noise.Perlin(px + step, py) - here) < 0.01f, $"jump at ({px}, {py}) along x");
            Assert.True(MathF.Abs(Noise.Perlin(px, py + step) - here) < 0.01f, $"jump at ({px}, {py}) along y");
        }
    }

    [Fact]
    public void PerlinNoiseIsTheSameEveryTimeAndVariesFromPlaceToPlace()
    {
        Assert.Equal(Noise.Perlin(3.3f, 7.9f), Noise.Perlin(3.3f, 7.9f));
        var values = Enumerable.Range(0, 20).Select(i => Noise.Perlin((i * 0.37f) + 0.11f, 2.5f)).Distinct().Count();
        Assert.True(values > 15);
    }
}
