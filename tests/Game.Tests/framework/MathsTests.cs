/*
 * Pins the results of the numeric helpers: rounding, NaN guards, seeded noise, random draws and
 * ranged values. Pure functions are compared with fixed numbers, while anything that follows game
 * time or the engine's start runs inside a HeadlessHost, which a test creates before it draws. The
 * seeds sit in static state shared by the whole process, so the tests set them before drawing, and
 * the one that seeds every game source takes its seed back at the end.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;

namespace Fallow.Game.Tests.Framework;

public class MathsTests
{
    /// <summary>
    /// The cases fit scaling by the factor, rounding a half to the even neighbour and scaling back:
    /// 1.25 with factor 2 becomes 2.5, rounds to 2 and returns as 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 2f)]
    [InlineData(3.5f, 1f, 4f)]
    [InlineData(-2.5f, 1f, -2f)]
    [InlineData(1.25f, 2f, 1f)]
    [InlineData(0.12345f, 1000f, 0.123f)]
    public void Decimals_reduce_with_halves_to_even(float value, float factor, float expected)
        => Assert.Equal(expected, zu_MathUtility.ReduceDecimals(value, factor));

    [Fact]
    public void Guards_and_snapping()
    {
        // Magnitudes below 0.0001 become zero in each component, while 0.0001 itself survives, so
        // the threshold is exclusive.
        Assert.Equal(new Vector3(0, 0.0001f, 0), zu_MathUtility.SnapToZero(new Vector3(-0.00009f, 0.0001f, 0.00005f)));
        Assert.Equal(-0.5f, zu_MathUtility.SnapToZero(-0.5f));
        Assert.Equal(3f, zu_MathUtility.NaNSafeFloat(float.NaN, 3));
        // Infinity passes through, because the guard replaces NaN and not every non-finite number.
        Assert.Equal(float.PositiveInfinity, zu_MathUtility.NaNSafeFloat(float.PositiveInfinity, 3));
        // The fallback is taken per component: Y comes from the second vector, X and Z stay.
        Assert.Equal(new Vector3(1, 5, 3), zu_MathUtility.NaNSafeVector3(new Vector3(1, float.NaN, 3), new Vector3(4, 5, 6)));
        Assert.Equal(new Quaternion(1, 2, 3, 0), zu_MathUtility.NaNSafeQuaternion(new Quaternion(1, 2, 3, float.NaN)));
        // In C# -3 % 2 is -1, so a parity test that compares the remainder with 1 would miss
        // negative odd numbers.
        Assert.True(zu_MathUtility.IsOdd(-3));
        Assert.False(zu_MathUtility.IsOdd(0));
        Assert.Equal(new Vector2(7, 2), zu_Utility.NaNSafeVector2(new Vector2(float.NaN, 2), new Vector2(7, 7)));
    }

    [Fact]
    public void The_cosine_wave_starts_at_its_amplitude()
    {
        using var host = new HeadlessHost();
        // No frame has been stepped yet, so the cosine is at 1 and the result equals the second
        // argument.
        Assert.Equal(2f, zu_MathUtility.Sinus(3, 2));
    }

    [Fact]
    public void Noise_tables_are_a_permutation_with_repeated_rows_and_repeat_from_a_seed()
    {
        var noise = new zu_Perlin(7);
        var p = noise.Permutation.ToArray();
        Assert.Equal(Enumerable.Range(0, 256), p.Take(256).Order());
        // With i up to 257 the highest row read is 513, so the tables need at least 514 rows: 256,
        // their copy and two more.
        for (int i = 0; i < 258; i++)
        {
            Assert.Equal(p[i], p[256 + i]);
            Assert.Equal(noise.Gradients1[i], noise.Gradients1[256 + i]);
            Assert.Equal(noise.Gradients2[i * 2 + 1], noise.Gradients2[(256 + i) * 2 + 1]);
            Assert.Equal(noise.Gradients3[i * 3 + 2], noise.Gradients3[(256 + i) * 3 + 2]);
        }
        for (int i = 0; i < 256; i++)
            Assert.Equal(1f, MathF.Sqrt(noise.Gradients3[i * 3] * noise.Gradients3[i * 3] + noise.Gradients3[i * 3 + 1] * noise.Gradients3[i * 3 + 1] + noise.Gradients3[i * 3 + 2] * noise.Gradients3[i * 3 + 2]), 4);

        var again = new zu_Perlin(7);
        // A fixed seed keeps the sample points the same in each run, so a failure can be repeated.
        var random = new Random(1);
        for (int i = 0; i < 200; i++)
        {
            float x = (float)(random.NextDouble() * 200 - 100), y = (float)(random.NextDouble() * 200 - 100), z = (float)(random.NextDouble() * 10);
            Assert.Equal(noise.Noise(x, y, z), again.Noise(x, y, z));
            Assert.InRange(noise.Noise(x), -1f, 1f);
            Assert.InRange(noise.Noise(x, y), -1f, 1f);
            Assert.InRange(noise.Noise(x, y, z), -1f, 1f);
        }
        // Gradient noise is zero at whole-number coordinates, negative ones included, because the
        // offset to the lattice corner is zero there.
        Assert.Equal(0f, noise.Noise(3f));
        Assert.Equal(0f, noise.Noise(-2f, 5f));
        Assert.Equal(0f, noise.Noise(1f, 2f, 3f));
    }

    [Fact]
    public void Fractal_sums_at_lattice_points_follow_from_their_offsets_and_weights()
    {
        // The noise term vanishes at (4, 9), which leaves the 0.5 offset to build the sums: 0.3125
        // is 0.25 + 0.25 × 0.25, and 0.28125 is 0.25 + 0.25 × 0.25 × 0.5.
        var fractal = new zu_FractalNoise(1, 2, 2, new zu_Perlin(3));
        Assert.Equal(0.3125f, fractal.HybridMultifractal(4, 9, 0.5f), 6);
        Assert.Equal(0.28125f, fractal.RidgedMultifractal(4, 9, 0.5f, 1), 6);
        Assert.Equal(0f, fractal.BrownianMotion(4, 9));
    }

    [Fact]
    public void Smooth_random_repeats_from_a_seed_and_stays_in_its_range()
    {
        using var host = new HeadlessHost();
        zu_SmoothRandom.Seed(11);
        var first = new List<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            var v = zu_SmoothRandom.GetVector3(20);
            first.Add(v);
            foreach (float c in new[] { v.X, v.Y, v.Z, zu_SmoothRandom.Get(20) }) Assert.InRange(c, -5f, 5f);
            Assert.Equal(Vector3.Zero, zu_SmoothRandom.GetVector3Centered(0));
        }
        Assert.NotEqual(first[0], first[^1]);   // it wanders with game time

        using var again = new HeadlessHost();
        zu_SmoothRandom.Seed(11);
        for (int i = 0; i < 120; i++)
        {
            again.Step();
            // This loop leaves out the extra Get and GetVector3Centered calls of the first one and
            // still matches, so reading a value does not advance the sequence.
            Assert.Equal(first[i], zu_SmoothRandom.GetVector3(20));
        }
    }

    [Fact]
    public void One_seed_repeats_every_game_draw_from_each_engine_start_and_unseeding_gives_the_unseeded_ones_back()
    {
        // The shared source, the tactical and creature dice and the smooth noise, a few of each.
        static List<float> Draws(HeadlessHost host)
        {
            host.Step();
            var seen = new List<float>();
            for (int i = 0; i < 4; i++)
                seen.AddRange(new[] { zu_MathUtility.RandomInclusive(0, 1), Drelmak.TacticalDice.Value, CreatureDice.Value, zu_SmoothRandom.Get(20) });
            return seen;
        }
        try
        {
            zu_MathUtility.Seed(5);
            List<float> first;
            using (var host = new HeadlessHost()) first = Draws(host);
            // Seed is not called again between the two hosts, so the engine start itself has to
            // rewind each source to the seed.
            using (var host = new HeadlessHost()) Assert.Equal(first, Draws(host));   // a new run starts them again
            zu_MathUtility.Seed(6);
            using (var host = new HeadlessHost()) Assert.NotEqual(first, Draws(host));
        }
        finally { zu_MathUtility.Unseed(); }
        Assert.False(zu_MathUtility.Seeded);
        Assert.Same(Random.Shared, zu_MathUtility.Source);
        using var unseeded = new HeadlessHost();
        Assert.Same(Random.Shared, zu_MathUtility.Source);
    }

    [Fact]
    public void Ranged_floats_stay_ordered_inside_their_bounds()
    {
        // Without explicit values both start at the lower bound, which gives (1, 1) and not (1,
        // 3).
        Assert.Equal((1f, 1f), Ends(new RangedFloat(1, 3)));
        Assert.Equal((2f, 8f), Ends(new RangedFloat(0, 10, 8, 2)));
        Assert.Equal((3f, 4f), Ends(new RangedFloat(3, 4, 3, 4)));
        var r = new RangedFloat(0, 10);
        // The upper value 20 is clamped to the bound 10; the later MinValue of 12 is clamped to 10
        // as well.
        r.Set(5, 20);
        Assert.Equal((5f, 10f), Ends(r));
        r.MinValue = 12;
        Assert.Equal((10f, 10f), Ends(r));
        var s = new RangedFloat(0, 10, 2, 8);
        // Moving a bound does not push the values along, so MinValue may lie below Min afterwards.
        // That is why 2 is inside the value range and outside the bounds, now 6 to 10.
        s.Min = 6;
        Assert.Equal(2f, s.MinValue);
        Assert.True(s.IsInValueRange(2) && s.IsInValueRange(8) && !s.IsInValueRange(8.01f));
        Assert.True(s.IsInRange(10) && !s.IsInRange(2));
        Assert.False(s.IsInRange(float.NaN));
        for (int i = 0; i < 500; i++) Assert.InRange(new RangedFloat(0, 10, 2, 8).Random, 2f, 8f);
    }

    static (float, float) Ends(RangedFloat r) => (r.MinValue, r.MaxValue);
}
