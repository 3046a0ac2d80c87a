using System.Numerics;
using Fallow.Engine;

namespace Fallow.Game;

/// Smooth random values and vectors that wander with game time, from one shared fractal noise.
public static class zu_SmoothRandom
{
    static zu_FractalNoise? s_Noise;

    /// The shared noise, made at the first call.
    public static zu_FractalNoise Get() => s_Noise ??= new zu_FractalNoise(1.27f, 2.04f, 8.36f);

    /// Makes the shared noise again from a seed, so that its values repeat (tests and tools).
    public static void Seed(int seed) => s_Noise = new zu_FractalNoise(1.27f, 2.04f, 8.36f, new zu_Perlin(seed));

    /// Seeded, or made afresh at the next call for null.
    internal static void Seed(int? seed)
    {
        if (seed is { } s) Seed(s);
        else s_Noise = null;
    }

    static float Time => (float)GameTime.Now;

    public static Vector3 GetVector3(float speed) => At(Time * 0.01f * speed);

    /// The change of the vector over the last second of game time; hovers around zero.
    public static Vector3 GetVector3Centered(float speed) => At(Time * 0.01f * speed) - At((Time - 1f) * 0.01f * speed);

    public static float Get(float speed) => Get().HybridMultifractal(Time * 0.01f * speed * 0.01f, 15.7f, 0.65f);

    static Vector3 At(float t)
    {
        var noise = Get();
        return new Vector3(noise.HybridMultifractal(t, 15.73f, 0.58f), noise.HybridMultifractal(t, 63.94f, 0.58f), noise.HybridMultifractal(t, 0.2f, 0.58f));
    }
}
