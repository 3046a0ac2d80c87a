/*
 * Sums octaves of one zu_Perlin noise into a single value in three styles, which share the noise,
 * weights and lacunarity set up by the constructor. Each style samples the given point, then
 * multiplies the coordinates by the lacunarity for the next octave. Nothing is written after
 * construction, so the same input gives the same value.
 */
namespace Fallow.Game;

/// Octave sums of one gradient noise: hybrid multifractal, ridged multifractal and fractional Brownian.
public class zu_FractalNoise
{
    readonly zu_Perlin m_Noise;
    readonly float[] m_Exponent;
    readonly int m_IntOctaves;
    readonly float m_Octaves;
    readonly float m_Lacunarity;

    public zu_FractalNoise(float inH, float inLacunarity, float inOctaves) : this(inH, inLacunarity, inOctaves, null) { }

    public zu_FractalNoise(float inH, float inLacunarity, float inOctaves, zu_Perlin? noise)
    {
        m_Lacunarity = inLacunarity;
        m_Octaves = inOctaves;
        m_IntOctaves = (int)inOctaves;
        // One entry more than the whole octaves, to weight the fractional one: 8.36 octaves give 9
        // entries, the last used with the remainder 0.36.
        m_Exponent = new float[m_IntOctaves + 1];
        // Every octave carries the same weight.
        float weight = (float)Math.Pow(inLacunarity, -inH);
        for (int i = 0; i < m_Exponent.Length; i++) m_Exponent[i] = weight;
        m_Noise = noise ?? new zu_Perlin();
    }

    /// Needs at least one whole octave.
    public float HybridMultifractal(float x, float y, float offset)
    {
        float result = (m_Noise.Noise(x, y) + offset) * m_Exponent[0];
        float weight = result;
        x *= m_Lacunarity;
        y *= m_Lacunarity;
        int k = 1;
        for (; k < m_IntOctaves; k++)
        {
            // The weight carries the product of earlier octaves, so low areas get little fine
            // detail; only its upper side is capped.
            if (weight > 1f) weight = 1f;
            float signal = (m_Noise.Noise(x, y) + offset) * m_Exponent[k];
            weight *= signal;
            result += weight;
            x *= m_Lacunarity;
            y *= m_Lacunarity;
        }
        float remainder = m_Octaves - m_IntOctaves;
        // The clamp on the index matters with no whole octave: k is 1 while the array has one
        // entry.
        result += remainder * m_Noise.Noise(x, y) * m_Exponent[Math.Min(k, m_Exponent.Length - 1)];
        return result;
    }

    public float RidgedMultifractal(float x, float y, float offset, float gain)
    {
        // Folding at zero makes ridges where the noise changes sign: with offset 1, noise 0 gives
        // 1 and noise 0.5 or -0.5 gives 0.25.
        float signal = offset - MathF.Abs(m_Noise.Noise(x, y));
        signal *= signal;
        float result = signal;
        for (int k = 1; k < m_IntOctaves; k++)
        {
            float weight = Math.Clamp(signal * gain, 0f, 1f);
            x *= m_Lacunarity;
            y *= m_Lacunarity;
            signal = offset - MathF.Abs(m_Noise.Noise(x, y));
            signal *= signal;
            signal *= weight;
            result += signal * m_Exponent[k];
        }
        return result;
    }

    public float BrownianMotion(float x, float y)
    {
        float value = 0;
        for (int k = 0; k < m_IntOctaves; k++)
        {
            value += m_Noise.Noise(x, y) * m_Exponent[k];
            x *= m_Lacunarity;
            y *= m_Lacunarity;
        }
        float remainder = m_Octaves - m_IntOctaves;
        return value + remainder * m_Noise.Noise(x, y) * m_Exponent[m_IntOctaves];
    }
}
