using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// What a camera does with its picture before drawing.
public enum CameraClear
{
    /// Fills with the sky colours.
    Sky,
    /// Fills with the background colour.
    SolidColor,
    /// Keeps the picture and forgets depth (an overlay camera drawn over another).
    DepthOnly,
    /// Keeps the picture and depth.
    Nothing,
}

/// A view of the world. Cameras draw in order of Depth (lowest first) into their target texture, or onto the
/// screen when they have none, within their viewport. Screen points are pixels from the lower left corner of
/// the target; viewport points run 0..1 over the camera's viewport; in both the z is the distance in world
/// units in front of the camera.
public sealed class Camera : Behaviour
{
    public const int LayerCount = 32;

    [Designer] float fieldOfView = 60f;
    [Designer] float nearClip = 0.3f;
    [Designer] float farClip = 1000f;
    [Designer] bool orthographic;
    [Designer] float orthographicSize = 5f;
    [Designer] float depth;
    [Designer] int cullingMask = -1;
    [Designer] CameraClear clear = CameraClear.Sky;
    [Designer] Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    [Designer] ScreenRect viewport = ScreenRect.Unit;
    [Designer] RenderTexture? targetTexture;
    [Designer] float[] layerCullDistances = new float[LayerCount];
    [Designer] bool layerCullSpherical;
    [Designer] int renderingPath = 1;
    [Designer] bool studioLighting;
    float aspect = -1;

    internal int worldSlot = -1;
    internal int order;   // registration order, so equal depths keep a fixed order

    /// Vertical field of view in degrees (1..179).
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 1e-3f, 179f); }
    public float NearClip { get => nearClip; set => nearClip = Math.Max(1e-4f, value); }
    public float FarClip { get => farClip; set => farClip = Math.Max(nearClip + 1e-3f, value); }
    public bool Orthographic { get => orthographic; set => orthographic = value; }
    /// Half the height of an orthographic view in world units.
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = Math.Max(1e-4f, value); }
    /// Drawing order: lower first, so higher ones draw over them.
    public float Depth { get => depth; set => depth = value; }
    /// Bit n set: objects on layer n are drawn.
    public int CullingMask { get => cullingMask; set => cullingMask = value; }
    public CameraClear Clear { get => clear; set => clear = value; }
    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }
    /// The part of the target drawn into, as fractions of it (0, 0, 1, 1 is all of it).
    public ScreenRect Viewport { get => viewport; set => viewport = value; }
    /// The texture drawn into; null draws onto the screen.
    public RenderTexture? TargetTexture { get => targetTexture; set => targetTexture = value; }
    /// Whether layer cull distances are measured straight from the camera rather than along its view axis.
    public bool LayerCullSpherical { get => layerCullSpherical; set => layerCullSpherical = value; }
    /// The engine's render path number; kept for the game to read (1 = forward).
    public int RenderingPath { get => renderingPath; set => renderingPath = value; }
    /// Whether the camera draws under a fixed neutral light of its own (RenderFrame.StudioEnvironment and
    /// StudioLights, turned with the camera) instead of the scene's lights, ambient colour and fog: pictures of
    /// things that must look alike at any hour and in any weather.
    public bool StudioLighting { get => studioLighting; set => studioLighting = value; }
    /// Shader set in place of every material's, with its tag filter; kept for the game to read.
    public Shader? ReplacementShader { get; private set; }
    public string ReplacementTag { get; private set; } = "";

    public void SetReplacementShader(Shader? shader, string tag = "") { ReplacementShader = shader; ReplacementTag = tag ?? ""; }
    public void ResetReplacementShader() { ReplacementShader = null; ReplacementTag = ""; }

    /// Per layer: objects farther than this are not drawn (0 = the far clip plane). A copy; set the whole table.
    public float[] LayerCullDistances
    {
        get => (float[])layerCullDistances.Clone();
        set
        {
            if (value is null || value.Length != LayerCount) { Log.Error($"{DisplayText}: layer cull distances need {LayerCount} values"); return; }
            layerCullDistances = (float[])value.Clone();
        }
    }

    internal float[] CullDistancesTable => layerCullDistances;

    /// Width over height of the view; follows the pixel size until set.
    public float Aspect
    {
        get => aspect > 0 ? aspect : PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;
        set { if (value > 0 && float.IsFinite(value)) aspect = value; }
    }

    /// Makes Aspect follow the pixel size again.
    public void ResetAspect() => aspect = -1;

    /// The area drawn, in pixels of the target (or of the screen).
    public ScreenRect PixelRect
    {
        get
        {
            float w = targetTexture != null ? targetTexture.Width : Screen.Width;
            float h = targetTexture != null ? targetTexture.Height : Screen.Height;
            float x0 = Math.Clamp(viewport.X, 0, 1), y0 = Math.Clamp(viewport.Y, 0, 1);
            float x1 = Math.Clamp(viewport.XMax, 0, 1), y1 = Math.Clamp(viewport.YMax, 0, 1);
            return new ScreenRect(MathF.Round(x0 * w), MathF.Round(y0 * h), MathF.Round((x1 - x0) * w), MathF.Round((y1 - y0) * h));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    /// World to camera space (x right, y up, z forward), ignoring the object's scale.
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// Camera space to clip space (row vectors; depth -1 at the near plane, 1 at the far plane; w is the distance).
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = nearClip, f = farClip, a = Aspect;
            if (orthographic)
            {
                float s = orthographicSize;
                return new Matrix4x4(
                    1 / (s * a), 0, 0, 0,
                    0, 1 / s, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1 / MathF.Tan(fieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                y / a, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    /// A world point in viewport fractions (0..1 over the viewport), z the distance in front of the camera.
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        if (orthographic)
        {
            float a = Aspect, s = orthographicSize;
            return new Vector3(0.5f + v.X / (2 * s * a), 0.5f + v.Y / (2 * s), v.Z);
        }
        float k = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        return new Vector3(0.5f + v.X / (2 * z * k * Aspect), 0.5f + v.Y / (2 * z * k), v.Z);
    }

    /// A world point in pixels of the target from its lower left corner, z the distance in front of the camera.
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    /// The world point at viewport fractions x, y and distance z in front of the camera.
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var local = ViewportToCameraSpace(viewportPoint.X, viewportPoint.Y, viewportPoint.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (p.X - r.X) / r.Width : 0, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0, p.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 p)
    {
        var r = PixelRect;
        return new Vector3(r.X + p.X * r.Width, r.Y + p.Y * r.Height, p.Z);
    }

    /// The ray from the near plane through viewport fractions x, y.
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        var t = Transform;
        var near = ViewportToCameraSpace(viewportPoint.X, viewportPoint.Y, nearClip);
        var origin = t.Position + Vector3.Transform(near, t.Rotation);
        var dir = orthographic ? t.Forward : Vector3.Transform(near, t.Rotation);
        return new Ray(origin, dir);
    }

    /// The ray from the near plane through a screen point (pixels from the target's lower left corner).
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var vp = ScreenToViewportPoint(new Vector3(screenPoint, 0));
        return ViewportPointToRay(new Vector2(vp.X, vp.Y));
    }

    Vector3 ViewportToCameraSpace(float vx, float vy, float z)
    {
        float nx = vx * 2 - 1, ny = vy * 2 - 1;
        if (orthographic) return new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, z);
        float k = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector3(nx * k * Aspect * z, ny * k * z, z);
    }

    /// Whether a box in the world is inside this camera's view (between the clip planes).
    public bool CanSee(Bounds bounds) => new Frustum(ViewMatrix * ProjectionMatrix).Intersects(bounds);

    /// Draws this camera once now into its target, even while it is disabled (for one-off pictures). The draws
    /// requested for this camera alone this frame (RenderModule.DrawMesh with a camera) are used up by it.
    public void Render()
    {
        if (Object == null) return;
        RenderModule.RenderNow(this);
    }

    // ---- finding cameras

    /// The first enabled camera on an active object tagged "MainCamera", or null.
    public static Camera? Main
    {
        get
        {
            foreach (var c in RenderWorld.Cameras) if (c.Object.Tag == "MainCamera") return c;
            return null;
        }
    }

    /// Every enabled camera on an active object, in the order they were enabled.
    public static IReadOnlyList<Camera> All => RenderWorld.Cameras;

    // Every camera made (weakly, so that dropped trees go), for FirstInHierarchy: a handful, where a walk
    // over the scenes visits every object.
    static readonly List<WeakReference<Camera>> made = new();
    static int sweepAt = 64;

    public Camera()
    {
        lock (made)
        {
            // swept now and then, so that a run that never asks keeps no more than twice the cameras alive
            if (made.Count >= sweepAt) { Sweep(); sweepAt = Math.Max(64, made.Count * 2); }
            made.Add(new WeakReference<Camera>(this));
        }
    }

    // Forgets the cameras collected or destroyed (a destroyed component never comes back). Under the lock.
    static void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < made.Count; i++)
            if (made[i].TryGetTarget(out var c) && !c.IsDestroyed) made[kept++] = made[i];
        if (kept < made.Count) made.RemoveRange(kept, made.Count - kept);
    }

    /// The first camera, enabled or not, on an active object, in the order the scenes' finds walk: what
    /// EngineObject.FindFirst<Camera>() returns, worked out from the cameras made.
    internal static Camera? FirstInHierarchy()
    {
        Camera? first = null;
        int firstScene = 0;
        lock (made)
        {
            Sweep();
            for (int i = 0; i < made.Count; i++)
            {
                if (!made[i].TryGetTarget(out var c) || c.IsDestroyed || !c.IsAttached) continue;
                var o = c.Object;
                int scene = SearchIndex(o.Scene);
                if (!o.ActiveInHierarchy || scene < 0) continue;
                if (first is null || scene < firstScene || (scene == firstScene && Before(c, first))) { first = c; firstScene = scene; }
            }
        }
        return first;
    }

    // The scene's place in the finds' order (the loaded scenes, then the kept one), -1 when finds skip it.
    static int SearchIndex(Scene.Scene scene)
    {
        var loaded = Runtime.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++) if (ReferenceEquals(loaded[i], scene)) return i;
        return ReferenceEquals(scene, Runtime.KeptScene) ? loaded.Count : -1;
    }

    // Whether a comes before b in depth-first pre-order within one scene (an object before its children, its
    // components in order).
    static bool Before(Camera a, Camera b)
    {
        SceneObject oa = a.Object, ob = b.Object;
        if (ReferenceEquals(oa, ob)) return oa.components.IndexOf(a) < oa.components.IndexOf(b);
        Transform ta = oa.Transform, tb = ob.Transform;
        int da = ta.Depth, db = tb.Depth;
        for (; da > db; da--) { ta = ta.parent!; if (ReferenceEquals(ta, tb)) return false; }
        for (; db > da; db--) { tb = tb.parent!; if (ReferenceEquals(tb, ta)) return true; }
        while (!ReferenceEquals(ta.parent, tb.parent)) { ta = ta.parent!; tb = tb.parent!; }
        if (ta.parent is null) return ta.Object.rootSlot < tb.Object.rootSlot;
        var siblings = ta.parent.children;
        return siblings.IndexOf(ta) < siblings.IndexOf(tb);
    }

    /// The camera being drawn, during BeforeRender and AfterRender; null otherwise.
    public static Camera? Current { get; internal set; }

    /// Raised just before and just after a camera's picture is worked out.
    public static event Action<Camera>? BeforeRender;
    public static event Action<Camera>? AfterRender;

    internal static void RaiseBefore(Camera c) { var h = BeforeRender; if (h is not null) Runtime.Guard(h, c, c); }
    internal static void RaiseAfter(Camera c) { var h = AfterRender; if (h is not null) Runtime.Guard(h, c, c); }
    internal static void ClearHooks() { BeforeRender = null; AfterRender = null; Current = null; }

    private protected override void EngineEnable() => RenderWorld.Add(this);
    private protected override void EngineDisable() => RenderWorld.Remove(this);
}
