using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// The rendering facility in the frame: moves particles, then once a frame works out what every enabled camera
/// draws (culling mask, per-layer distances, view) and hands the frame to the backend.
public sealed class RenderModule : IEngineModule
{
    static IRenderBackend backend = NullRenderBackend.Instance;
    static readonly RenderFrame frame = new();
    static readonly RenderFrame oneOff = new();
    static readonly List<Camera> order = new();
    static readonly List<(Renderer, bool)> changed = new();
    static readonly List<VisibilityGroup> testing = new();
    static List<(Mesh Mesh, Matrix4x4 World, Material Material, int Layer, Camera? Camera)> immediate = new(), lastImmediate = new();
    static int frameNumber;
    // Headless, nothing draws the lists: the frame works out only what each camera sees (visibility, levels of
    // detail, the cameras' hooks), and the lists are filled when someone asks for the last frame.
    static bool listsBuilt;
    static readonly List<DebugLine> keptLines = new();

    /// What draws the frames (the null backend headless).
    public static IRenderBackend Backend { get => backend; set => backend = value ?? NullRenderBackend.Instance; }

    /// Whether a backend draws the frames (false headless, where lists are built only when asked for).
    internal static bool Draws => !ReferenceEquals(backend, NullRenderBackend.Instance);

    /// The last frame built (its lists are reused by the next frame).
    public static RenderFrame LastFrame
    {
        get
        {
            if (!listsBuilt)
            {
                listsBuilt = true;
                keptLines.Clear();
                keptLines.AddRange(frame.DebugLines);
                Build(frame, null, true, lastImmediate);
                frame.DebugLines.AddRange(keptLines);
            }
            return frame;
        }
    }

    /// Draws a mesh in this frame only, for every camera that sees its layer (or only for one camera).
    public static void DrawMesh(Mesh mesh, Matrix4x4 world, Material? material, int layer = 0, Camera? camera = null)
    {
        if (mesh == null) return;
        immediate.Add((mesh, world, material == null ? Material.Default : material, Math.Clamp(layer, 0, 31), camera));
    }

    public void Reset()
    {
        RenderAssets.Register();
        RenderWorld.Clear();
        ParticleSystem.ClearCollisions();
        RenderTexture.ClearPool();
        immediate.Clear();
        lastImmediate.Clear();
        listsBuilt = true;
        DebugLines.Clear();
        Environment.Reset();
        Quality.Reset();
        Screen.Reset();
        Shader.ResetGlobals();
        Camera.ClearHooks();
        Screenshot.Pending.Clear();
        frameNumber = 0;
        frame.Reset();
    }

    public void Animate(float delta)
    {
        var list = RenderWorld.Simulated;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p is null) continue;
            p.Simulate(delta);
            if (!p.NeedsSimulation) RenderWorld.RemoveSimulated(p);
        }
        RenderWorld.CloseSimulatedHoles();
        ParticleSystem.DeliverCollisions();
    }

    public void Present()
    {
        frameNumber++;
        bool lists = Draws;
        Build(frame, null, lists, immediate);
        listsBuilt = lists;
        DebugLines.CopyTo(frame.DebugLines);
        DebugLines.Expire(GameTime.Now);
        (immediate, lastImmediate) = (lastImmediate, immediate);
        immediate.Clear();
        UpdateVisibility();
        // a copy: a group's handler may dispose groups
        testing.Clear();
        testing.AddRange(RenderWorld.Groups);
        for (int i = 0; i < testing.Count; i++) testing[i].Test();
        testing.Clear();
        backend.Render(frame);
    }

    public void EndFrame()
    {
        RenderTexture.TrimPool(120);
        if (Screenshot.Pending.Count > 0 && ReferenceEquals(backend, NullRenderBackend.Instance))
        {
            foreach (var path in Screenshot.Pending) Log.Error($"No screenshot without a window: {path}");
            Screenshot.Pending.Clear();
        }
    }

    public void Shutdown() => RenderTexture.ClearPool();

    /// Draws every camera once now without counting a frame, so that what a scene's first frame would make
    /// (meshes and textures on the graphics device, shaders, the drawing code itself) is made while it loads.
    /// Nothing to do headless.
    public static void Prepare()
    {
        if (ReferenceEquals(backend, NullRenderBackend.Instance)) return;
        Build(oneOff, null, true, immediate);
        backend.Render(oneOff);
    }

    /// Draws one camera now (Camera.Render).
    internal static void RenderNow(Camera camera)
    {
        Build(oneOff, camera, true, immediate);
        // What was asked for this camera alone is drawn now, not again with the frame.
        int kept = 0;
        for (int i = 0; i < immediate.Count; i++)
            if (!ReferenceEquals(immediate[i].Camera, camera)) immediate[kept++] = immediate[i];
        immediate.RemoveRange(kept, immediate.Count - kept);
        backend.Render(oneOff);
    }

    /// Works out what the cameras see; with lists, also what each draws (the meshes drawn for one frame from
    /// those given).
    static void Build(RenderFrame f, Camera? only, bool lists, List<(Mesh Mesh, Matrix4x4 World, Material Material, int Layer, Camera? Camera)> once)
    {
        f.Reset();
        f.Number = frameNumber;
        f.ScreenWidth = Screen.Width;
        f.ScreenHeight = Screen.Height;
        f.ScreenBufferScale = Quality.ScreenBufferScale;
        var (top, horizon) = Environment.DrawnSky();
        f.Environment = new EnvironmentItem
        {
            Ambient = (Environment.AmbientColor * Environment.AmbientIntensity).WithAlpha(1),
            Fog = Environment.FogEnabled, FogMode = Environment.FogMode, FogColor = Environment.FogColor,
            FogDensity = Environment.FogDensity, FogStart = Environment.FogStart, FogEnd = Environment.FogEnd,
            SkyTop = top, SkyHorizon = horizon,
        };
        foreach (var l in RenderWorld.Lights)
        {
            if (l.Intensity <= 0) continue;
            var t = l.Transform;
            f.Lights.Add(new LightItem
            {
                Kind = l.Kind, Color = (l.Color * l.Intensity).WithAlpha(1), Position = t.Position, Direction = t.Forward,
                Range = l.Range, SpotCos = MathF.Cos(l.SpotAngle * MathF.PI / 360f),
            });
        }

        order.Clear();
        if (only != null) order.Add(only);
        else
        {
            foreach (var c in RenderWorld.Cameras) order.Add(c);
            // Insertion sort: few cameras, stable for equal depths, and no allocation.
            for (int i = 1; i < order.Count; i++)
            {
                var c = order[i];
                int j = i - 1;
                while (j >= 0 && (order[j].Depth > c.Depth || (order[j].Depth == c.Depth && order[j].order > c.order))) { order[j + 1] = order[j]; j--; }
                order[j + 1] = c;
            }
        }
        foreach (var c in order) BuildPass(f, c, lists, once);
    }

    static void BuildPass(RenderFrame f, Camera cam, bool lists, List<(Mesh Mesh, Matrix4x4 World, Material Material, int Layer, Camera? Camera)> once)
    {
        Camera.Current = cam;
        Camera.RaiseBefore(cam);
        if (cam.Object == null) { Camera.Current = null; return; }
        var pass = f.AddPass();
        var t = cam.Transform;
        pass.Camera = cam;
        pass.Target = cam.TargetTexture;
        if (pass.Target != null) pass.Target.Revive();
        else pass.Target = null;
        pass.PixelRect = cam.PixelRect;
        pass.Clear = cam.Clear;
        pass.ClearColor = cam.BackgroundColor;
        pass.View = cam.ViewMatrix;
        pass.Projection = cam.ProjectionMatrix;
        pass.Position = t.Position;
        pass.Forward = t.Forward;
        pass.Up = t.Up;
        pass.Orthographic = cam.Orthographic;
        pass.FieldOfView = cam.FieldOfView;
        pass.OrthographicSize = cam.OrthographicSize;
        pass.Aspect = cam.Aspect;
        pass.Near = cam.NearClip;
        pass.Far = cam.FarClip;
        if (cam.StudioLighting)
        {
            pass.StudioLighting = true;
            pass.Environment = RenderFrame.StudioEnvironment;
            var turn = t.Rotation;
            foreach (var light in RenderFrame.StudioLights)
            {
                var l = light;
                l.Direction = Vector3.Transform(l.Direction, turn);
                l.Position = pass.Position;
                pass.Lights.Add(l);
            }
        }

        var frustum = new Frustum(pass.View * pass.Projection);
        int mask = cam.CullingMask;
        var distances = cam.CullDistancesTable;
        bool spherical = cam.LayerCullSpherical;
        // after the camera's hook, which may move things
        RenderWorld.RefreshBounds();
        var renderers = RenderWorld.Renderers;
        var slots = RenderWorld.Slots;
        var bits = RenderWorld.LayerBits;
        for (int i = 0; i < renderers.Count; i++)
        {
            if ((mask & bits[i]) == 0) continue;
            ref var s = ref slots[i];
            if (s.Volatile) s.Bounds = renderers[i].Bounds;
            float limit = distances[s.Layer];
            if (limit > 0)
            {
                var d = s.Bounds.Center - pass.Position;
                float dist = spherical ? d.Length() : Vector3.Dot(d, pass.Forward);
                if (dist > limit) continue;
            }
            if (!frustum.Intersects(s.Bounds)) continue;
            var lod = s.Lod;
            if (lod != null && !lod!.Draws(renderers[i], cam, pass.Position, frameNumber)) continue;
            s.DrawnFrame = frameNumber;
            if (lists) renderers[i].AddDraws(pass);
        }
        if (!lists) { Camera.RaiseAfter(cam); Camera.Current = null; return; }
        foreach (var (mesh, world, material, layer, only) in once)
        {
            if (only != null ? !ReferenceEquals(only, cam) : (mask & (1 << layer)) == 0) continue;
            if (!frustum.Intersects(mesh.Bounds.Transformed(world))) continue;
            pass.Add(mesh, material, world, Vector3.Transform(mesh.Bounds.Center, world), 0);
        }
        pass.Opaque.Sort(OpaqueOrder);
        pass.Transparent.Sort(TransparentOrder);
        Camera.RaiseAfter(cam);
        Camera.Current = null;
    }

    static readonly Comparison<DrawItem> OpaqueOrder = (a, b) =>
    {
        int c = a.Material.Id.CompareTo(b.Material.Id);
        if (c != 0) return c;
        c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    };

    static readonly Comparison<DrawItem> TransparentOrder = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : b.Distance.CompareTo(a.Distance);
    };

    static void UpdateVisibility()
    {
        changed.Clear();
        var renderers = RenderWorld.Renderers;
        var slots = RenderWorld.Slots;
        for (int i = 0; i < renderers.Count; i++)
            if ((slots[i].DrawnFrame == frameNumber) != slots[i].Visible) changed.Add((renderers[i], slots[i].DrawnFrame == frameNumber));
        foreach (var (r, drawn) in changed) if (r.Object != null) r.SetVisible(drawn);
    }
}
