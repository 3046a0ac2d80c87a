using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

// Effects the game sets and reads but the desktop does not draw: the values are kept as they are set.

/// A lens flare around a bright light.
public sealed class LensFlare : Behaviour
{
    public float brightness = 1f;
    public Color color = Color.White;
    public float fadeSpeed = 3f;
}

/// Captures the surroundings for reflections.
public sealed class ReflectionProbe : Behaviour
{
    public Vector3 size = new(10, 10, 10);
    public Vector3 center;
    public float intensity = 1f;
    public int renderCount;

    /// Asks for a new capture; counted in renderCount.
    public void Render() => renderCount++;
}

/// Wind that would bend vegetation along the object's forward axis.
public sealed class WindZone : Behaviour
{
    public float main = 1f;
    public float turbulence = 1f;
    public float pulseFrequency = 0.01f;
    public float pulseMagnitude = 0.5f;
}
