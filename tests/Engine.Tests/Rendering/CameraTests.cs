/*
 * Tests what cameras draw, in which order, and how they convert between world and screen. Most
 * tests open a HeadlessHost, build a scene with MakeCamera and Box, call host.Step to render a
 * frame, then read RenderModule.LastFrame or the renderers' IsVisible. Scene changes therefore
 * need another step before their effect on the picture is checked. Tests that look at what reaches
 * the backend put PassBackend or RecordingBackend into the static RenderModule.Backend and clear
 * it in a finally block.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(Vector3 at, Vector3 euler, string name = "Camera")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        return o.Add<Camera>();
    }

    static MeshRenderer Box(string name, Vector3 at, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        return o.Add<MeshRenderer>().UseShape(PrimitiveShape.Box);
    }

    /// <summary>
    /// Ties draws to renderers by an exact match of world matrices, so the boxes of a test need
    /// different poses: two at one pose would both be named if either was drawn. The camera must
    /// have a pass in the last frame, and only opaque draws are looked at.
    /// </summary>
    static HashSet<string> DrawnNames(Camera cam)
    {
        var pass = RenderModule.LastFrame.PassOf(cam)!;
        var names = new HashSet<string>();
        foreach (var r in EngineObject.FindAll<MeshRenderer>())
            foreach (var d in pass.Opaque)
                if (d.World == r.Transform.LocalToWorld) names.Add(r.Name);
        return names;
    }

    [Fact]
    public void Culling_mask_and_layer_distances_decide_what_a_camera_draws()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Box("near-default", new(0, 0, 5), layer: 0);
        Box("far-default", new(0, 0, 60), layer: 0);
        Box("near-deco", new(0, 0, 8), layer: 16);
        Box("far-deco", new(0, 0, 40), layer: 16);
        Box("weapon", new(0, 0, 2), layer: 31);
        Box("behind", new(0, 0, -10), layer: 0);
        Box("beyond-far-plane", new(0, 0, 2000), layer: 0);

        host.Step();
        // The names are sorted because a HashSet promises no order. The two missing boxes lie at z
        // -10, behind the camera, and z 2000, past its far plane.
        Assert.Equal(new[] { "far-deco", "far-default", "near-deco", "near-default", "weapon" }, DrawnNames(cam).OrderBy(s => s));

        // Bit 31 is the sign bit, so the mask becomes 0x7FFFFFFF and keeps layers 0 to 30.
        cam.CullingMask = ~(1 << 31);                 // the world camera leaves the weapon to its own camera
        // An entry left at 0 sets no limit: far-default on layer 0 still draws at 60, while on
        // layer 16 the limit of 20 keeps the box at 8 and drops the one at 40.
        var d = new float[32];
        d[16] = 20;                                   // decorations only up to 20 units
        cam.LayerCullDistances = d;
        host.Step();
        Assert.Equal(new[] { "far-default", "near-deco", "near-default" }, DrawnNames(cam).OrderBy(s => s));

        // Clears bit 16 on top of bit 31, which stays cleared, so near-deco goes and the weapon
        // does not return.
        cam.CullingMask &= ~(1 << 16);                // decoration distance 0: the layer leaves the mask
        host.Step();
        Assert.Equal(new[] { "far-default", "near-default" }, DrawnNames(cam).OrderBy(s => s));
    }

    [Fact]
    public void Layer_distance_is_along_the_view_unless_spherical()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // At the usual 60° the view reaches only about 9 * 0.577 * 16/9 = 9.2 sideways at this
        // depth, short of the box at 12. At 120° it reaches about 27.7, so the layer distance
        // alone decides.
        cam.FieldOfView = 120;
        Box("side", new(12, 0, 9), layer: 5);        // 9 ahead, 15 away
        var d = new float[32];
        // The limit lies between the box's two measures, 9 and 15, so depth along the view keeps
        // it and straight distance drops it.
        d[5] = 10;
        cam.LayerCullDistances = d;
        host.Step();
        Assert.Contains("side", DrawnNames(cam));
        cam.LayerCullSpherical = true;
        host.Step();
        Assert.DoesNotContain("side", DrawnNames(cam));
    }

    [Fact]
    public void Layer_distance_table_must_have_32_entries()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The log is static; emptying it after the setup makes sure the line found below comes
        // from the assignment.
        Fallow.Engine.Platform.Log.Clear();
        // A table of the wrong length is refused with a log line instead of an exception, and the
        // property goes on returning 32 entries.
        cam.LayerCullDistances = new float[3];
        Assert.Contains(Fallow.Engine.Platform.Log.Lines, l => l.Text.Contains("32 values"));
        Assert.Equal(32, cam.LayerCullDistances.Length);
    }

    /// <summary>
    /// Each row holds the projection, the viewport as fractions of the target, and the target's
    /// size or null for the screen. The last row combines an off-centre viewport with a tall 300 by
    /// 500 target, so an offset or a width and height handled differently in the two directions
    /// would show up.
    /// </summary>
    public static IEnumerable<object[]> Views => new[]
    {
        new object[] { false, new ScreenRect(0, 0, 1, 1), null! },
        new object[] { false, new ScreenRect(0.5f, 0.25f, 0.5f, 0.5f), null! },
        new object[] { true, new ScreenRect(0, 0, 1, 1), null! },
        new object[] { false, new ScreenRect(0, 0, 1, 1), new Vector2(256, 144) },
        new object[] { true, new ScreenRect(0.1f, 0.1f, 0.3f, 0.6f), new Vector2(300, 500) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void World_to_screen_and_screen_rays_agree(bool ortho, ScreenRect viewport, Vector2? target)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new(3, 2, -7), new(15, 30, 5));
        cam.Orthographic = ortho;
        cam.Viewport = viewport;
        if (target is { } size) cam.TargetTexture = new RenderTexture((int)size.X, (int)size.Y);
        // The fixed seed gives the same 50 points on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // The point is built along the camera's own axes, 2 to 42 units ahead, which keeps it
            // in front whatever the pose. Near ones may fall outside the picture: at depth 2 a 60°
            // view reaches only about 1.15 up, while the offset goes to 2. The conversions must
            // hold there too.
            var p = cam.Transform.Position + cam.Transform.Forward * (2 + (float)rng.NextDouble() * 40)
                    + cam.Transform.Right * ((float)rng.NextDouble() * 6 - 3) + cam.Transform.Up * ((float)rng.NextDouble() * 4 - 2);
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // The ray through the point's pixel passes through the point.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Assert.True(along > 0);
            // The allowed miss grows with distance, as float rounding does: about 0.003 at 2 units
            // and 0.043 at 42.
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f * (1 + along), $"{p} missed by {Vector3.Distance(ray.GetPoint(along), p)}");
            // And going back from the screen point gives the world point.
            Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(s), p) < 1e-3f * (1 + s.Z));
        }
    }

    [Fact]
    public void Screen_points_are_pixels_from_the_lower_left_of_the_target()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // A point straight ahead lands in the middle, 640 by 360, so the host's screen is 1280 by
        // 720. Z is the distance ahead in world units, not a depth from 0 to 1.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640, centre.X, 3);
        Assert.Equal(360, centre.Y, 3);
        Assert.Equal(10, centre.Z, 4);
        // Half the view's height at depth 10 is 10 * tan(30°), about 5.77. Reading 720 there and
        // not 0 shows that Y grows upwards.
        var up = cam.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 10));   // top edge at 60° fov
        Assert.Equal(720, up.Y, 2);
        var right = cam.WorldToViewportPoint(new Vector3(1, 0, 10));
        Assert.True(right.X > 0.5f);

        // Pixels and aspect now come from the texture: the middle of 256 by 144 is (128, 72), with
        // the depth unchanged.
        cam.TargetTexture = new RenderTexture(256, 144);
        Assert.Equal(new Vector3(128, 72, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        Assert.Equal(256f / 144f, cam.Aspect, 4);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_disabled_ones_not_at_all()
    {
        using var host = new HeadlessHost();
        // The cameras are created in the order Overlay, World, Map, the reverse of the expected
        // one, so creation order cannot pass for depth order. World keeps its default depth, which
        // falls between -1 and 1.
        var overlay = MakeCamera(Vector3.Zero, Vector3.Zero, "Overlay");
        overlay.Depth = 1;
        overlay.Clear = CameraClear.DepthOnly;
        var world = MakeCamera(Vector3.Zero, Vector3.Zero, "World");
        var map = MakeCamera(new(0, 50, 0), new(90, 0, 0), "Map");
        map.Depth = -1;
        map.Orthographic = true;
        map.TargetTexture = new RenderTexture(128, 128);
        host.Step();
        Assert.Equal(new[] { "Map", "World", "Overlay" }, RenderModule.LastFrame.Passes.Select(p => p.Camera.Name));
        Assert.Same(map.TargetTexture, RenderModule.LastFrame.Passes[0].Target);

        // Covers both ways to switch a camera off: the component itself, and the object that
        // carries it.
        overlay.Enabled = false;
        world.Object.SetActive(false);
        host.Step();
        Assert.Equal(new[] { "Map" }, RenderModule.LastFrame.Passes.Select(p => p.Camera.Name));
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        MakeCamera(Vector3.Zero, Vector3.Zero, "Other");
        var main = MakeCamera(Vector3.Zero, Vector3.Zero, "Main");
        // Two enabled cameras without the tag give no main camera; there is no falling back to the
        // first one.
        Assert.True(Camera.Main == null);
        // Camera.Main follows the tag and the enabled state at once, without a host step in
        // between.
        main.Tag = "MainCamera";
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.True(Camera.Main == null);
    }

    /// <summary>
    /// Each part changes one thing that visibility depends on and steps the host before looking.
    /// The parts build on each other: box must be in view again before the next one starts, or its
    /// check for leaving the view would prove nothing.
    /// </summary>
    [Fact]
    public void Visibility_follows_what_moves_the_bounds_a_parent_a_mesh_swapped_or_edited_a_layer()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var parent = new SceneObject("parent");
        var box = Box("box", new(0, 0, 10));
        // The parent is still at the origin, so the box stays at z 10. Moving the parent to z -30
        // later puts it at z -20, behind the camera.
        box.Transform.SetParent(parent.Transform, true);
        host.Step();
        Assert.True(box.IsVisible);
        // only the parent moves: the child's kept bounds must follow
        parent.Transform.Position = new(0, 0, -30);
        host.Step();
        Assert.False(box.IsVisible);
        parent.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.True(box.IsVisible);

        // a mesh far to the side of its object: swapped in, the box leaves the view
        var aside = new Mesh("aside");
        // At depth 10 the view reaches about 10 units sideways, so a triangle starting at x 500 is
        // far outside although its object stays centred.
        aside.Set(new[] { new Vector3(500, 0, 0), new Vector3(501, 0, 0), new Vector3(500, 1, 0) }, new[] { 0, 1, 2 });
        box.Mesh = aside;
        host.Step();
        Assert.False(box.IsVisible);
        // the same mesh edited in place back in front of the camera
        aside.Set(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) }, new[] { 0, 1, 2 });
        // No property of the renderer was set here; the step has to notice that the mesh it
        // already holds has changed.
        host.Step();
        Assert.True(box.IsVisible);
        // far aside again, then destroyed: without a mesh the bounds shrink to the object's point, in view
        aside.Set(new[] { new Vector3(500, 0, 0), new Vector3(501, 0, 0), new Vector3(500, 1, 0) }, new[] { 0, 1, 2 });
        host.Step();
        Assert.False(box.IsVisible);
        EngineObject.DestroyNow(aside);
        host.Step();
        Assert.True(box.IsVisible);
        // Assigning a destroyed mesh must do no lasting harm: UseShape right after it gives the
        // renderer a live mesh again.
        box.Mesh = aside;
        box.UseShape(PrimitiveShape.Box);
        host.Step();
        Assert.True(box.IsVisible);

        // a layer the camera does not see, then back
        cam.CullingMask = ~(1 << 5);
        // The new mask alone does not affect a box on layer 0. Only the change of layer hides it,
        // with pose and mesh untouched.
        box.Object.Layer = 5;
        host.Step();
        Assert.False(box.IsVisible);
        box.Object.Layer = 0;
        host.Step();
        Assert.True(box.IsVisible);
        // two renderers on one object both follow its pose
        var line = box.Object.Add<MeshRenderer>().UseShape(PrimitiveShape.Sphere);
        parent.Transform.Position = new(0, 0, -30);
        host.Step();
        Assert.False(box.IsVisible || line.IsVisible);
        parent.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.True(box.IsVisible && line.IsVisible);
        // With one of the two renderers off, a move of the shared object must still reach the
        // other.
        line.Enabled = false;
        parent.Transform.Position = new(0, 0, -30);
        host.Step();
        Assert.False(box.IsVisible);
    }

    /// A renderer that leaves hands its place in the kept lists to the last one; that one's moves must still
    /// land on its own kept bounds, and so must the moves of one left alone on its object.
    [Fact]
    public void Kept_bounds_follow_each_renderer_after_others_leave()
    {
        using var host = new HeadlessHost();
        MakeCamera(Vector3.Zero, Vector3.Zero);
        var first = Box("first", new(0, 0, 10));
        var middle = Box("middle", new(1, 0, 10));
        var twin = middle.Object.Add<MeshRenderer>().UseShape(PrimitiveShape.Sphere);
        var last = Box("last", new(-1, 0, 10));
        host.Step();
        Assert.True(first.IsVisible && middle.IsVisible && twin.IsVisible && last.IsVisible);
        // Two renderers leave before the next step, one alone on its object and one sharing it
        // with middle, so both kinds of removal come before the moves below.
        first.Enabled = false;
        twin.Enabled = false;
        last.Transform.Position = new(0, 0, -10);
        host.Step();
        // Comparing both states as one tuple shows a mix-up directly: a move written to the wrong
        // bounds would hide middle and leave last visible.
        Assert.Equal((true, false), (middle.IsVisible, last.IsVisible));
        // The two trade places, so each must now update its own bounds in the same step.
        middle.Transform.Position = new(0, 0, -10);
        last.Transform.Position = new(0, 0, 10);
        host.Step();
        Assert.Equal((false, true), (middle.IsVisible, last.IsVisible));
        // Only last is drawn: first and twin are off, and middle is behind the camera.
        Assert.Single(RenderModule.LastFrame.Passes[0].Opaque);
    }

    [Fact]
    public void Renderers_report_when_they_come_into_and_leave_every_view()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var box = Box("box", new(0, 0, 10));
        var seen = new List<bool>();
        // Records only the new state, so the list shows both the order of the changes and that no
        // step repeats an unchanged state.
        box.VisibilityChanged += (_, v) => seen.Add(v);
        host.Step();
        Assert.True(box.IsVisible);
        box.Transform.Position = new(0, 0, -10);
        host.Step();
        Assert.False(box.IsVisible);
        box.Transform.Position = new(0, 0, 10);
        host.Step();
        // Disabling reports the loss of visibility at once: the fourth entry is checked before the
        // next step.
        box.Enabled = false;
        Assert.Equal(new[] { true, false, true, false }, seen);
        host.Step();
        Assert.Empty(RenderModule.LastFrame.Passes[0].Opaque);
    }

    [Fact]
    public void Before_and_after_render_hooks_run_around_each_camera()
    {
        using var host = new HeadlessHost();
        var a = MakeCamera(Vector3.Zero, Vector3.Zero, "A");
        var b = MakeCamera(Vector3.Zero, Vector3.Zero, "B");
        b.Depth = 2;
        var calls = new List<string>();
        // Camera.Current is already set when this hook runs, so a handler can rely on it; after
        // the frame it is null again.
        Camera.BeforeRender += c => { calls.Add("before " + c.Name); Assert.Same(c, Camera.Current); };
        Camera.AfterRender += c => calls.Add("after " + c.Name);
        host.Step();
        // The strict alternation shows that one camera is finished before the next begins, instead
        // of all the before hooks running first. The depth of 2 places B second.
        Assert.Equal(new[] { "before A", "after A", "before B", "after B" }, calls);
        Assert.True(Camera.Current == null);
    }

    [Fact]
    public void Rendering_a_disabled_camera_once_hands_its_pass_to_the_backend()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingBackend();
        // The backend is static and would outlive the test, so the finally block takes it out even
        // when an assertion fails.
        RenderModule.Backend = backend;
        try
        {
            var cam = MakeCamera(Vector3.Zero, Vector3.Zero, "Shot");
            cam.TargetTexture = new RenderTexture(64, 32);
            // A disabled camera gets no pass in stepped frames, but Render draws it on request,
            // without host.Step.
            cam.Enabled = false;
            Box("box", new(0, 0, 5));
            cam.Render();
            // One entry means one frame, holding the Shot pass alone with its single opaque draw.
            Assert.Equal(new[] { "Shot:1" }, backend.Frames);
            // Reading the texture back goes through the backend's ReadPixels, so the red pixel
            // below is the one RecordingBackend filled in.
            var tex = cam.TargetTexture.ToTexture2D();
            Assert.Equal((64, 32), (tex.Width, tex.Height));
            Assert.Equal(Color.Red, tex.GetPixel(0, 0));
        }
        finally { RenderModule.Backend = null!; }
    }

    [Fact]
    public void The_first_camera_in_the_hierarchy_is_the_one_a_scene_wide_find_returns()
    {
        using var host = new HeadlessHost();
        // The scene-wide search serves as the reference for FirstInHierarchy after each change.
        // ReferenceEquals compares the bare references, and two nulls count as equal, which covers
        // the scene without cameras. The scene carries over from step to step, so their order
        // matters.
        void Same(string step) => Assert.True(ReferenceEquals(EngineObject.FindFirst<Camera>(), Camera.FirstInHierarchy()), step);
        Same("no camera");
        var level = new SceneObject("Level");
        var a = level.Add<Camera>();
        Same("one camera on a root");
        var earlier = new SceneObject("Earlier");
        var off = earlier.Add<Camera>();
        off.Enabled = false;
        // Earlier was created after Level but now stands before it, so creation order and
        // hierarchy order differ.
        earlier.Transform.SetAsFirstSibling();
        Same("a disabled camera on an earlier root");
        earlier.SetActive(false);
        Same("its root switched off");
        var branch = new SceneObject("Branch");
        branch.Transform.SetParent(level.Transform);
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(branch.Transform);
        var deep = leaf.Add<Camera>();
        var second = new SceneObject("Second");
        second.Transform.SetParent(level.Transform);
        var near = second.Add<Camera>();
        Same("cameras below a camera");
        // Level's own camera goes, leaving one two levels down on Leaf, in the first branch, and
        // one directly on Second. A depth-first walk meets Leaf's first, a level-by-level walk
        // would meet Second's.
        EngineObject.DestroyNow(a);
        Same("the parent's camera gone: the first branch's, deeper");
        second.Transform.SetAsFirstSibling();
        Same("the branches swapped");
        // Once twin is destroyed, Second is left with near alone, which is disabled.
        var twin = second.Add<Camera>();
        near.Enabled = false;
        EngineObject.DestroyNow(twin);
        Same("two cameras on one object, the later one gone");
        second.SetActive(false);
        Same("that branch off");
        var kept = new SceneObject("Kept");
        kept.Add<Camera>();
        EngineObject.KeepAcrossLoads(kept);
        Same("a kept camera after the loaded scenes'");
        EngineObject.DestroyNow(level);
        Same("only the kept one left");
        // Names the expected camera outright, so two searches that erred alike would not pass.
        // Earlier still exists, but its object is inactive.
        Assert.Same(kept.Get<Camera>(), Camera.FirstInHierarchy());
    }

    [Fact]
    public void A_studio_lit_picture_draws_what_was_asked_for_it_once_under_its_own_light_turned_with_it()
    {
        using var host = new HeadlessHost();
        var passes = new List<(string Camera, bool Studio, int Draws, Vector3[] Lights, bool Fog)>();
        // Copies plain values out of each pass as the frame is handed over, with the lights and
        // fog that apply to that pass, so frames from Render and from host.Step can be checked the
        // same way.
        var backend = new PassBackend(frame =>
        {
            foreach (var p in frame.Passes)
                passes.Add((p.Camera.Name, p.StudioLighting, p.Opaque.Count, p.LightsIn(frame).Select(l => l.Direction).ToArray(), p.EnvironmentIn(frame).Fog));
        });
        RenderModule.Backend = backend;
        try
        {
            // Fog is on for the scene, so its absence from the picture's pass must come from the
            // studio lighting.
            Fallow.Engine.Rendering.Environment.FogEnabled = true;
            MakeCamera(Vector3.Zero, Vector3.Zero, "World");
            var picture = MakeCamera(new Vector3(0, -100, 0), new Vector3(0, 90, 0), "Picture");
            picture.Enabled = false;
            // With no layer in the mask the picture takes nothing from the scene; its one draw can
            // only be the mesh queued for it below.
            picture.CullingMask = 0;
            picture.StudioLighting = true;
            picture.TargetTexture = new RenderTexture(32, 32);
            Box("in the world", new(0, 0, 5));
            var mesh = Mesh.Primitive(PrimitiveShape.Box);
            // Turned 90° about Y, the camera looks along +X, so a mesh at x 3 and the same height
            // stands 3 units ahead of it.
            RenderModule.DrawMesh(mesh, Matrix4x4.CreateTranslation(new Vector3(3, -100, 0)), null, 0, picture);
            picture.Render();
            var shot = Assert.Single(passes);
            Assert.Equal(("Picture", true, 1, false), (shot.Camera, shot.Studio, shot.Draws, shot.Fog));
            var turn = Rotations.Euler(0, 90, 0);
            // The fixed studio directions are turned by the camera's own rotation, so the light
            // falls on the subject the same way wherever the camera looks.
            Assert.Equal(RenderFrame.StudioLights.Select(l => Vector3.Transform(l.Direction, turn)), shot.Lights);

            passes.Clear();
            picture.Render();                                       // drawn once: a second picture has nothing to draw
            Assert.Equal(0, Assert.Single(passes).Draws);
            passes.Clear();
            host.Step();                                            // the frame's world camera draws the world under its light
            var world = Assert.Single(passes);
            // World's single draw is the scene's box: the mesh queued for Picture does not show up
            // here, and the disabled Picture has no pass.
            Assert.Equal(("World", false, 1, true), (world.Camera, world.Studio, world.Draws, world.Fog));
        }
        finally { RenderModule.Backend = null!; }
    }

    /// <summary>
    /// Passes each frame to a callback and draws nothing; ReadPixels returns false because it fills
    /// in no pixels.
    /// </summary>
    sealed class PassBackend(Action<RenderFrame> seen) : IRenderBackend
    {
        public void Render(RenderFrame frame) => seen(frame);
        public bool ReadPixels(RenderTexture texture, Span<byte> rgba) => false;
        public void Release(RenderTexture texture) { }
    }

    /// <summary>
    /// Notes each frame as name and opaque count, with commas between passes, and answers pixel
    /// reads with solid red.
    /// </summary>
    sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<string> Frames = new();
        public void Render(RenderFrame frame) => Frames.Add(string.Join(",", frame.Passes.Select(p => $"{p.Camera.Name}:{p.Opaque.Count}")));
        public bool ReadPixels(RenderTexture texture, Span<byte> rgba)
        {
            // Four bytes make one pixel in the order red, green, blue, alpha. The length must be a
            // multiple of four, or the last write would run past the span.
            for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 255; rgba[i + 1] = 0; rgba[i + 2] = 0; rgba[i + 3] = 255; }
            return true;
        }
        public void Release(RenderTexture texture) { }
    }
}
