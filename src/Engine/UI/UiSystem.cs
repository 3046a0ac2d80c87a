using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Engine.UI.Drawing;
using Fallow.Engine.UI.Events;
using Fallow.Engine.UI.Layout;

namespace Fallow.Engine.UI;

/// The interface as a whole: the screen size it lays out for, where it reads pointer input, the hit test at
/// a screen point, layout rebuilds on request, and the draw list of the frame. The UI module calls the frame
/// steps: layout and pointer events at the start of a frame, cross-fades with the animation step, layout
/// again and the draw list in the drawing step.
public static class UiSystem
{
    static readonly List<Canvas> batchRoots = new();
    static readonly List<UiHit> hitScratch = new();
    static readonly UiDrawContext ctx = new();
    static readonly UiInputFrame frame = new();
    // Room for the fades of a busy screen from the start (the hit markers of a fight fade all at once), where
    // growing would allocate in play.
    internal static readonly List<Graphic> fades = new(64);
    internal static readonly List<Selectable> selectables = new();

    static readonly IUiInputSource inputLayer = new Input.InputUiSource();

    /// Window size in pixels, as the rendering layer's screen has it (tests size it with Screen.SetResolution).
    public static Vector2 ScreenSize => new(Rendering.Screen.Width, Rendering.Screen.Height);

    /// Input set by hand, for runs that bypass the input layer.
    public static ManualUiInput ManualInput { get; } = new();

    /// Where the interface reads its pointer and keyboard input each frame: the input layer unless set.
    public static IUiInputSource InputSource { get; set; } = inputLayer;

    /// What the interface draws, rebuilt in the drawing step of every frame (headless, where nothing draws
    /// it, when first read after that step).
    public static UiDrawList DrawList { get; } = new();

    static readonly Action<UiDrawList> buildDrawList = BuildDrawList;

    internal static void Reset()
    {
        Canvas.ResetAll();
        EventSystem.ResetAll();
        fades.Clear();
        selectables.Clear();
        DrawList.Clear();
        ImmediateGui.Reset();
        ManualInput.Reset();
        InputSource = inputLayer;
    }

    internal static void BeginFrame()
    {
        LayoutAll();
        frame.Clear();
        try { InputSource.Read(frame); }
        catch (Exception e) { Platform.Log.Error($"Interface input failed: {e}"); }
        var es = EventSystem.Current;
        if (es != null) es.Process(frame);
    }

    internal static void Animate()
    {
        float game = GameTime.Delta, real = GameTime.UnscaledDelta;
        for (int i = fades.Count - 1; i >= 0; i--)
        {
            var g = fades[i];
            if (g.IsDestroyed || !g.StepFade(game, real)) { g.fading = false; fades.RemoveAt(i); }
        }
        for (int i = 0; i < selectables.Count; i++) selectables[i].RefreshState(false);
    }

    internal static void Present()
    {
        LayoutAll();
        if (Rendering.RenderModule.Draws) BuildDrawList(DrawList);
        else DrawList.BuildWhenRead(buildDrawList);
        ImmediateGui.RunPass();
    }

    /// Lays out every canvas and fills the draw list now, without counting a frame or running the immediate-mode
    /// pass, so that a host can draw a loaded scene's interface once while it loads (fonts rasterised, pictures
    /// on the graphics device). The frame's own drawing step fills the list again.
    public static void PrepareDrawList()
    {
        LayoutAll();
        BuildDrawList(DrawList);
    }

    // ---- canvases in order

    static readonly Comparison<Canvas> drawOrder = (a, b) =>
    {
        int ma = a.Mode == CanvasMode.WorldSpace && !a.IsNested ? 0 : 1, mb = b.Mode == CanvasMode.WorldSpace && !b.IsNested ? 0 : 1;
        if (ma != mb) return ma.CompareTo(mb);
        int sa = a.sortOrder, sb = b.sortOrder;
        if (sa != sb) return sa.CompareTo(sb);
        return a.enableOrder.CompareTo(b.enableOrder);
    };

    /// Root canvases and nested canvases that sort themselves, in drawing order.
    static List<Canvas> CollectBatchRoots()
    {
        batchRoots.Clear();
        foreach (var c in Canvas.enabled)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var parent = c.ParentCanvas;
            if (parent == null) { batchRoots.Add(c); continue; }
            if (!c.overrideSorting) continue;
            bool shown = true;
            for (var p = parent; p != null; p = p.ParentCanvas) if (!p.IsActiveAndEnabled) { shown = false; break; }
            if (shown) batchRoots.Add(c);
        }
        batchRoots.Sort(drawOrder);
        return batchRoots;
    }

    // ---- layout

    /// Brings every canvas's rectangles and layout groups up to date now.
    public static void RebuildLayout()
    {
        LayoutAll();
    }

    /// Brings one element's tree up to date now (its rectangles, layout groups and size fitters).
    public static void RebuildLayout(RectTransform root)
    {
        if (root == null) return;
        root.SyncChain();
        var order = TreeOrder.Under(root.Transform);
        SyncTree(order);
        LayoutPass.Run(order);
        SyncTree(order);
    }

    static void LayoutAll()
    {
        RectTransform.SizeVersion++;   // designer values written straight into fields are seen from here on
        foreach (var c in Canvas.enabled) if (!c.IsDestroyed && c.IsActiveAndEnabled) c.Refresh();
        foreach (var c in Canvas.enabled)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || c.IsNested) continue;
            var order = TreeOrder.Of(c.Transform, ref c.order);
            // Rectangles follow their parents only when something in the tree moved, was resized or switched
            // since they were last in step, and again after layout only when layout resized or moved something.
            if (order.Changed)
            {
                if (order.OnlyMoved) SyncMoved(order); else SyncTree(order);
            }
            int sizes = RectTransform.SizeVersion, pivots = RectTransform.PivotVersion, poses = Transform.AnyPoseVersion;
            LayoutPass.Run(order);
            if (sizes != RectTransform.SizeVersion || pivots != RectTransform.PivotVersion || poses != Transform.AnyPoseVersion)
                SyncTree(order);
            order.InStep();
        }
    }

    static readonly List<RectTransform> movedScratch = new(64);

    // The rectangles that moved: the rest of the tree is in step already.
    static void SyncMoved(TreeOrder order)
    {
        movedScratch.Clear();
        order.Moved(movedScratch);
        for (int i = 0; i < movedScratch.Count; i++)
        {
            var r = movedScratch[i];
            if (r.Object.ActiveInHierarchy && !r.IsDestroyed) r.Sync();
        }
        movedScratch.Clear();
    }

    static void SyncTree(TreeOrder order)
    {
        var rects = order.rects;
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (r.Object.ActiveInHierarchy && !r.IsDestroyed) r.Sync();
        }
    }


    // ---- drawing

    static void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        list.ScreenSize = ScreenSize;
        ctx.list = list;
        foreach (var c in CollectBatchRoots())
        {
            var (alpha, _, _) = InheritedGroups(c);
            var batch = new UiBatch
            {
                Canvas = c, Mode = c.RootCanvas.Mode == CanvasMode.WorldSpace ? CanvasMode.WorldSpace : CanvasMode.ScreenOverlay,
                SortOrder = c.sortOrder, FirstCommand = list.Commands.Count,
            };
            var space = CanvasSpace(c, out var toWorld);
            batch.CanvasToWorld = toWorld;
            DrawNode(c.Transform, list, space, alpha, -1, true);
            batch.CommandCount = list.Commands.Count - batch.FirstCommand;
            list.Batches.Add(batch);
        }
    }

    // The world-to-canvas-space matrix of a batch: none for overlay canvases (their world is the screen).
    static Matrix4x4 CanvasSpace(Canvas c, out Matrix4x4 canvasToWorld)
    {
        var root = c.RootCanvas;
        if (root.Mode == CanvasMode.ScreenOverlay) { canvasToWorld = Matrix4x4.Identity; return Matrix4x4.Identity; }
        canvasToWorld = root.Transform.LocalToWorld;
        return root.Transform.WorldToLocal;
    }

    static Matrix3x2 ToCanvas(Transform t, in Matrix4x4 space)
    {
        var m = space.IsIdentity ? t.LocalToWorld : t.LocalToWorld * space;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    // One node of a canvas tree as drawing and hit tests see it: its rectangle, whether it clips, and its
    // canvas groups folded into the opacity and blocking from above. False for a nested canvas that is off or
    // sorts itself (its batch draws it); a nested canvas that is on comes back so hit tests can check it.
    // The node's components come sorted by kind from its kept layout parts (in component order within a kind),
    // so the walk tests no component's type.
    static bool ReadNode(SceneObject o, bool batchRoot, ref float alpha, ref bool blocks, out RectTransform? rect, out bool clips, out Canvas? nested, out Graphic[] graphics)
    {
        rect = null; clips = false; nested = null;
        var parts = LayoutParts.Of(o);
        graphics = parts.graphics;
        if (!batchRoot)
            foreach (var cv in parts.canvases)
            {
                if (cv.IsDestroyed) continue;
                if (!cv.IsActiveAndEnabled || cv.overrideSorting) return false;
                nested = cv;
            }
        foreach (var g in parts.groups)
        {
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            alpha = g.ignoreParentGroups ? Math.Clamp(g.alpha, 0, 1) : alpha * Math.Clamp(g.alpha, 0, 1);
            blocks = g.ignoreParentGroups ? g.blocksHits : blocks && g.blocksHits;
        }
        foreach (var r in parts.rects) if (!r.IsDestroyed) rect = r;
        foreach (var cr in parts.clips) if (!cr.IsDestroyed && cr.IsActiveAndEnabled) clips = true;
        return true;
    }

    static void DrawNode(Transform t, UiDrawList list, in Matrix4x4 space, float alpha, int clip, bool batchRoot)
    {
        var o = t.Object;
        if (!o.ActiveInHierarchy) return;
        bool blocks = true;
        if (!ReadNode(o, batchRoot, ref alpha, ref blocks, out var rect, out bool clips, out _, out var graphics)) return;
        Matrix3x2 m = default;
        if (rect != null)
        {
            m = ToCanvas(t, space);
            if (clips)
            {
                var area = Bounds(rect.Rect, m);
                if (clip >= 0) area = area.Intersect(list.Clips[clip]);
                list.Clips.Add(area);
                clip = list.Clips.Count - 1;
            }
            foreach (var g in graphics)
            {
                if (!g.IsActiveAndEnabled) continue;
                ctx.source = g;
                ctx.clip = clip;
                ctx.ToCanvas = m;
                var fade = g.FadeColor;
                ctx.Tint = fade with { A = fade.A * alpha };
                try { g.Draw(ctx); }
                catch (Exception e) { Platform.Log.Error($"{g.DisplayText}: {e}"); }
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], list, space, alpha, clip, false);
    }

    static UiRect Bounds(UiRect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }

    // Opacity and flags of the groups above a canvas that draws as its own batch.
    static (float Alpha, bool Interactable, bool Blocks) InheritedGroups(Canvas c)
    {
        var p = c.Transform.Parent;
        return p == null ? (1, true, true) : CanvasGroup.Combined(p.Object);
    }

    // ---- hit test

    /// Every interface element under a screen point (pixels from the lower-left corner), topmost first:
    /// graphics that catch hits, on canvases with an enabled hit tester, inside their clips, and not under a
    /// canvas group that lets hits pass.
    public static void HitTest(Vector2 screenPoint, List<UiHit> results)
    {
        results.Clear();
        var roots = CollectBatchRoots();
        for (int b = 0; b < roots.Count; b++)
        {
            var c = roots[b];
            if (!HasHitTester(c)) continue;
            var space = CanvasSpace(c, out _);
            Vector2 point;
            if (c.RootCanvas.Mode == CanvasMode.ScreenOverlay) point = screenPoint;
            else if (!WorldPoint(c.RootCanvas, screenPoint, out point)) continue;
            var (_, _, blocks) = InheritedGroups(c);
            int depth = 0;
            HitNode(c.Transform, space, point, screenPoint, blocks, true, null, b, ref depth, results, c);
        }
        results.Sort(static (x, y) => x.Batch != y.Batch ? y.Batch.CompareTo(x.Batch) : y.Depth.CompareTo(x.Depth));
    }

    /// The topmost interface hit at a screen point (not valid when nothing is there).
    public static UiHit TopHit(Vector2 screenPoint)
    {
        HitTest(screenPoint, hitScratch);
        return hitScratch.Count > 0 ? hitScratch[0] : default;
    }

    /// The object of the topmost interface element at a screen point, or null.
    public static SceneObject? ObjectAt(Vector2 screenPoint) => TopHit(screenPoint).Object;

    static bool HasHitTester(Canvas c)
    {
        var h = c.Object.Get<CanvasHitTester>();
        return h != null && h.IsActiveAndEnabled;
    }

    static bool WorldPoint(Canvas root, Vector2 screen, out Vector2 point)
    {
        point = default;
        var cam = root.worldCamera;
        if (cam == null || !cam.IsActiveAndEnabled) return false;
        var ray = ScreenRay(cam, screen);
        return RectTransform.PlanePoint(root.Transform, ray.Origin, ray.Direction, out point, out float along) && along >= 0;
    }

    // A camera drawing into a texture is shown stretched over the whole screen (the world drawn below the
    // screen's resolution), so window pixels reach it through its viewport rather than its own pixels.

    /// The camera's ray through a window point.
    public static Ray ScreenRay(Rendering.Camera camera, Vector2 screen)
    {
        if (camera.TargetTexture == null) return camera.ScreenPointToRay(screen);
        var size = ScreenSize;
        return camera.ViewportPointToRay(new Vector2(size.X > 0 ? screen.X / size.X : 0, size.Y > 0 ? screen.Y / size.Y : 0));
    }

    /// Where a world point shows in the window, in pixels from its lower-left corner; z the distance in front.
    public static Vector3 WorldToWindowPoint(Rendering.Camera camera, Vector3 world)
    {
        if (camera.TargetTexture == null) return camera.WorldToScreenPoint(world);
        var vp = camera.WorldToViewportPoint(world);
        var size = ScreenSize;
        return new Vector3(vp.X * size.X, vp.Y * size.Y, vp.Z);
    }

    static void HitNode(Transform t, in Matrix4x4 space, Vector2 point, Vector2 screen, bool blocks, bool batchRoot, UiRect? clip,
        int batch, ref int depth, List<UiHit> results, Canvas canvas)
    {
        var o = t.Object;
        if (!o.ActiveInHierarchy) return;
        float alpha = 1;
        if (!ReadNode(o, batchRoot, ref alpha, ref blocks, out var rect, out bool clips, out var nested, out var graphics)) return;
        if (nested != null)
        {
            canvas = nested;
            if (!HasHitTester(nested)) return;
        }
        if (rect != null)
        {
            var m = ToCanvas(t, space);
            if (clips)
            {
                var area = Bounds(rect.Rect, m);
                clip = clip.HasValue ? area.Intersect(clip.Value) : area;
            }
            bool inside = !clip.HasValue || clip.Value.Contains(point);
            foreach (var g in graphics)
            {
                if (!g.IsActiveAndEnabled) continue;
                depth++;
                if (!blocks || !inside || !g.hitTarget) continue;
                if (!Matrix3x2.Invert(m, out var inv)) continue;
                if (!g.HitTest(Vector2.Transform(point, inv))) continue;
                results.Add(new UiHit { Object = o, Graphic = g, Canvas = canvas, ScreenPosition = screen, Batch = batch, Depth = depth });
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) HitNode(kids[i], space, point, screen, blocks, false, clip, batch, ref depth, results, canvas);
    }
}
