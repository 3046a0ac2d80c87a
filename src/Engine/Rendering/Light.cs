using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

public enum LightKind { Directional, Point, Spot }

/// Shadows a light would cast; kept for the game to read, the desktop draws none.
public enum LightShadows { None, Hard, Soft }

/// A light: directional (along its object's forward axis, like the sun), point (from its position, fading out
/// over Range) or spot (a cone of SpotAngle degrees along its forward axis). Lights while enabled and active.
public sealed class Light : Behaviour
{
    [Designer] LightKind kind = LightKind.Directional;
    [Designer] Color color = Color.White;
    [Designer] float intensity = 1f;
    [Designer] float range = 10f;
    [Designer] float spotAngle = 30f;
    [Designer] LightShadows shadows = LightShadows.None;
    [Designer] int cullingMask = -1;

    internal int worldSlot = -1;

    public LightKind Kind { get => kind; set => kind = value; }
    public Color Color { get => color; set => color = value; }
    /// Brightness factor, 0 or more.
    public float Intensity { get => intensity; set => intensity = Math.Max(0, value); }
    /// Distance at which a point or spot light has faded out.
    public float Range { get => range; set => range = Math.Max(0, value); }
    /// Full angle of a spot light's cone in degrees.
    public float SpotAngle { get => spotAngle; set => spotAngle = Math.Clamp(value, 1, 179); }
    public LightShadows Shadows { get => shadows; set => shadows = value; }
    /// Layers this light would reach; kept for the game to read (every light reaches everything drawn).
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    private protected override void EngineEnable() => RenderWorld.Add(this);
    private protected override void EngineDisable() => RenderWorld.Remove(this);
}
