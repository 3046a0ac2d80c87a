using System.Numerics;

namespace Fallow.Engine.Rendering;

/// One mesh to draw: with a material at a world pose (row-vector matrix of the left-handed world).
public struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    /// Distance from the camera along its view (blended things are drawn far to near).
    public float Distance;
    public int SortingOrder;
}

/// A light as drawn this frame: colour already times intensity; direction is where the light travels.
public struct LightItem
{
    public LightKind Kind;
    public Color Color;
    public Vector3 Position;
    public Vector3 Direction;
    public float Range;
    /// Cosine of half the spot angle.
    public float SpotCos;
}

/// The look of the world for this frame (a copy of Environment).
public struct EnvironmentItem
{
    public Color Ambient;
    public bool Fog;
    public FogMode FogMode;
    public Color FogColor;
    public float FogDensity, FogStart, FogEnd;
    public Color SkyTop, SkyHorizon;
}

/// What one camera draws: its target and area, how it clears, its matrices and its culled draw lists.
public sealed class CameraPass
{
    public Camera Camera = null!;
    /// The texture drawn into; null for the screen.
    public RenderTexture? Target;
    /// Area in pixels of the target (or of the screen), from the lower left corner.
    public ScreenRect PixelRect;
    public CameraClear Clear;
    /// The background colour; its alpha is kept in a render texture, so a picture's background can be clear.
    public Color ClearColor;
    /// Whether this pass draws under its camera's own fixed light (Environment and Lights below, from
    /// RenderFrame's studio light turned with the camera) instead of the frame's.
    public bool StudioLighting;
    public EnvironmentItem Environment;
    public readonly List<LightItem> Lights = new();
    /// World to camera space and camera space to clip space, left-handed, row vectors.
    public Matrix4x4 View, Projection;
    public Vector3 Position, Forward, Up;
    public bool Orthographic;
    public float FieldOfView, OrthographicSize, Aspect, Near, Far;
    /// Solid things, sorted by material and mesh so equal draws sit together.
    public readonly List<DrawItem> Opaque = new();
    /// Blended things, sorted far to near.
    public readonly List<DrawItem> Transparent = new();
    public readonly List<LineRenderer> Lines = new();
    public readonly List<ParticleSystem> Particles = new();

    internal void Reset()
    {
        Opaque.Clear(); Transparent.Clear(); Lines.Clear(); Particles.Clear(); Lights.Clear();
        Target = null;
        StudioLighting = false;
    }

    /// The light this pass draws under: its own studio light, or the frame's.
    public EnvironmentItem EnvironmentIn(RenderFrame frame) => StudioLighting ? Environment : frame.Environment;
    public List<LightItem> LightsIn(RenderFrame frame) => StudioLighting ? Lights : frame.Lights;

    internal void Add(Mesh mesh, Material material, in Matrix4x4 world, Vector3 centre, int sortingOrder)
    {
        var item = new DrawItem
        {
            Mesh = mesh, Material = material, World = world,
            Distance = Vector3.Dot(centre - Position, Forward), SortingOrder = sortingOrder,
        };
        (material.IsTransparent ? Transparent : Opaque).Add(item);
    }

    /// Draw calls this pass holds (each mesh, line and particle system counts once).
    public int DrawCount => Opaque.Count + Transparent.Count + Lines.Count + Particles.Count;
}

/// Everything drawn in one frame: the cameras in drawing order, the lights and the environment.
public sealed class RenderFrame
{
    /// The look of a studio-lit camera's pass: an even ambient light, no fog.
    public static readonly EnvironmentItem StudioEnvironment = new()
    {
        Ambient = new Color(0.42f, 0.42f, 0.45f), Fog = false,
        SkyTop = new Color(0.5f, 0.5f, 0.52f), SkyHorizon = new Color(0.5f, 0.5f, 0.52f),
    };

    /// The lights of a studio-lit camera, as seen from the camera (x right, y up, z forward): a warm key light
    /// from the upper left front and a dim cool fill from the right. Each pass turns them with its camera.
    public static readonly IReadOnlyList<LightItem> StudioLights = new[]
    {
        new LightItem { Kind = LightKind.Directional, Color = new Color(0.95f, 0.92f, 0.86f), Direction = Vector3.Normalize(new Vector3(0.45f, -0.6f, 0.65f)) },
        new LightItem { Kind = LightKind.Directional, Color = new Color(0.3f, 0.33f, 0.38f), Direction = Vector3.Normalize(new Vector3(-0.7f, -0.1f, 0.4f)) },
    };

    readonly List<CameraPass> passPool = new();

    /// Frames built since the engine started.
    public int Number;
    public int ScreenWidth, ScreenHeight;
    /// Fraction of the screen that cameras drawing onto the screen draw at (Quality.ScreenBufferScale).
    public float ScreenBufferScale = 1f;
    public EnvironmentItem Environment;
    public readonly List<LightItem> Lights = new();
    /// The cameras' passes in drawing order (lowest depth first).
    public readonly List<CameraPass> Passes = new();
    /// Development lines alive this frame; the desktop draws them in the passes of cameras that see layer 0.
    public readonly List<DebugLine> DebugLines = new();

    internal CameraPass AddPass()
    {
        CameraPass p;
        if (Passes.Count < passPool.Count) p = passPool[Passes.Count];
        else { p = new CameraPass(); passPool.Add(p); }
        p.Reset();
        Passes.Add(p);
        return p;
    }

    internal void Reset()
    {
        Passes.Clear();
        Lights.Clear();
        DebugLines.Clear();
    }

    /// The pass of that camera, or null.
    public CameraPass? PassOf(Camera camera)
    {
        foreach (var p in Passes) if (ReferenceEquals(p.Camera, camera)) return p;
        return null;
    }
}
