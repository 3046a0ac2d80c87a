/*
 * Produces smooth pseudo-random values by blending gradients from the corners of the lattice cell
 * around a point. The constructor fills the gradient tables and a shuffled permutation; sampling
 * only reads them. Each Noise overload lets setup split its coordinates into wrapped corner
 * indices and offsets, picks a gradient per corner through the permutation, and blends the corner
 * products one axis after another. The result is 0 at whole-number points.
 */
namespace Fallow.Game;

/// Gradient noise over one, two and three dimensions on a lattice of 256 with its own random tables.
public class zu_Perlin
{
    const int B = 256;
    const int BM = 255;
    const int N = 4096;

    /// <summary>
    /// Sized so that a permutation value plus a corner index, at most 255 + 255 = 510, can be
    /// looked up without masking again.
    /// </summary>
    readonly int[] p = new int[B + B + 2];
    readonly float[] g3 = new float[(B + B + 2) * 3];
    readonly float[] g2 = new float[(B + B + 2) * 2];
    readonly float[] g1 = new float[B + B + 2];

    /// A noise with tables drawn from the game's draws: every noise made differs, and a seeded run repeats them.
    public zu_Perlin() : this(zu_MathUtility.Source) { }

    /// A noise whose tables repeat for the same seed.
    public zu_Perlin(int seed) : this(new Random(seed)) { }

    /// <summary>
    /// The order of draws decides the tables: reordering them, or adding one, changes the noise
    /// that a given seed yields.
    /// </summary>
    zu_Perlin(Random random)
    {
        // Multiples of 1/256 from -1 up to 255/256; 1 itself is not reached.
        float Draw() => (random.Next(B + B) - B) / (float)B;
        for (int i = 0; i < B; i++)
        {
            p[i] = i;
            g1[i] = Draw();
            // A gradient that comes out of zero length is drawn again; it could not be normalised.
            do { g2[i * 2] = Draw(); g2[i * 2 + 1] = Draw(); } while (g2[i * 2] == 0 && g2[i * 2 + 1] == 0);
            normalize2(ref g2[i * 2], ref g2[i * 2 + 1]);
            do { g3[i * 3] = Draw(); g3[i * 3 + 1] = Draw(); g3[i * 3 + 2] = Draw(); } while (g3[i * 3] == 0 && g3[i * 3 + 1] == 0 && g3[i * 3 + 2] == 0);
            normalize3(ref g3[i * 3], ref g3[i * 3 + 1], ref g3[i * 3 + 2]);
        }
        for (int i = B - 1; i > 0; i--)
        {
            // Swapping only moves entries, so p still holds each value from 0 to 255 once.
            int j = random.Next(B);
            (p[i], p[j]) = (p[j], p[i]);
        }
        // Has to run upwards: i = 256 copies p[256], which i = 0 has just filled, into p[512].
        for (int i = 0; i < B + 2; i++)
        {
            p[B + i] = p[i];
            g1[B + i] = g1[i];
            g2[(B + i) * 2] = g2[i * 2];
            g2[(B + i) * 2 + 1] = g2[i * 2 + 1];
            for (int k = 0; k < 3; k++) g3[(B + i) * 3 + k] = g3[i * 3 + k];
        }
    }

    internal ReadOnlySpan<int> Permutation => p;
    internal ReadOnlySpan<float> Gradients1 => g1;
    internal ReadOnlySpan<float> Gradients2 => g2;
    internal ReadOnlySpan<float> Gradients3 => g3;

    /// <summary>
    /// The slope is 0 at t = 0 and t = 1, so neighbouring cells join without a crease; 0.25 gives
    /// 0.15625.
    /// </summary>
    static float s_curve(float t) => t * t * (3f - 2f * t);
    static float lerp(float t, float a, float b) => a + t * (b - a);
    static float at2(float rx, float ry, float x, float y) => rx * x + ry * y;
    static float at3(float rx, float ry, float rz, float x, float y, float z) => rx * x + ry * y + rz * z;

    /// <summary>
    /// The cast truncates towards zero, so N is added to make it act as a floor for values down to
    /// -4096. For -0.25, t is 4095.75, which gives b0 = 255, b1 = 0, r0 = 0.75 and r1 = -0.25.
    /// </summary>
    static void setup(float value, out int b0, out int b1, out float r0, out float r1)
    {
        float t = value + N;
        int w = (int)t;
        b0 = w & BM;
        b1 = (w + 1) & BM;
        r0 = t - w;
        r1 = r0 - 1f;
    }

    static void normalize2(ref float x, ref float y)
    {
        float s = MathF.Sqrt(x * x + y * y);
        x /= s;
        y /= s;
    }

    static void normalize3(ref float x, ref float y, ref float z)
    {
        float s = MathF.Sqrt(x * x + y * y + z * z);
        x /= s;
        y /= s;
        z /= s;
    }

    public float Noise(float arg)
    {
        setup(arg, out int bx0, out int bx1, out float rx0, out float rx1);
        // Slopes in g1 are not normalised; each corner gives its slope times the signed distance
        // to it.
        float u = rx0 * g1[p[bx0]];
        float v = rx1 * g1[p[bx1]];
        return lerp(s_curve(rx0), u, v);
    }

    public float Noise(float x, float y)
    {
        setup(x, out int bx0, out int bx1, out float rx0, out float rx1);
        setup(y, out int by0, out int by1, out float ry0, out float ry1);
        int i = p[bx0], j = p[bx1];
        // The second lookup mixes the y index into the permuted x index, so a corner's gradient
        // depends on both.
        int b00 = p[i + by0], b10 = p[j + by0], b01 = p[i + by1], b11 = p[j + by1];
        float sx = s_curve(rx0), sy = s_curve(ry0);
        float a = lerp(sx, at2(rx0, ry0, g2[b00 * 2], g2[b00 * 2 + 1]), at2(rx1, ry0, g2[b10 * 2], g2[b10 * 2 + 1]));
        float b = lerp(sx, at2(rx0, ry1, g2[b01 * 2], g2[b01 * 2 + 1]), at2(rx1, ry1, g2[b11 * 2], g2[b11 * 2 + 1]));
        return lerp(sy, a, b);
    }

    public float Noise(float x, float y, float z)
    {
        setup(x, out int bx0, out int bx1, out float rx0, out float rx1);
        setup(y, out int by0, out int by1, out float ry0, out float ry1);
        setup(z, out int bz0, out int bz1, out float rz0, out float rz1);
        int i = p[bx0], j = p[bx1];
        int b00 = p[i + by0], b10 = p[j + by0], b01 = p[i + by1], b11 = p[j + by1];
        float t = s_curve(rx0), sy = s_curve(ry0), sz = s_curve(rz0);
        // Blends the face at bz0; d does the same at bz1. The z index is added without another
        // lookup, so rows above 255 read the copied half of g3.
        float c = lerp(sy,
            lerp(t, At3(rx0, ry0, rz0, b00 + bz0), At3(rx1, ry0, rz0, b10 + bz0)),
            lerp(t, At3(rx0, ry1, rz0, b01 + bz0), At3(rx1, ry1, rz0, b11 + bz0)));
        float d = lerp(sy,
            lerp(t, At3(rx0, ry0, rz1, b00 + bz1), At3(rx1, ry0, rz1, b10 + bz1)),
            lerp(t, At3(rx0, ry1, rz1, b01 + bz1), At3(rx1, ry1, rz1, b11 + bz1)));
        return lerp(sz, c, d);
    }

    float At3(float rx, float ry, float rz, int row) => at3(rx, ry, rz, g3[row * 3], g3[row * 3 + 1], g3[row * 3 + 2]);
}
