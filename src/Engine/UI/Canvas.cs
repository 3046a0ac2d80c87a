using System.Numerics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.UI;

/// How a canvas is drawn: over the whole screen, or as a flat panel placed in the world.
public enum CanvasMode { ScreenOverlay, WorldSpace }

/// How an overlay canvas's units relate to screen pixels.
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// The root of a tree of interface elements. A screen-overlay canvas covers the window: its rectangle is the
/// screen divided by its scale, and its world units are screen pixels. A world-space canvas is a rectangle
/// placed by its Transform. Canvases are drawn in sort order (world-space ones first, under the overlay);
/// a canvas inside another draws with its parent unless it overrides the sorting.
public sealed class Canvas : Behaviour
{
    [Designer] CanvasMode mode = CanvasMode.ScreenOverlay;
    public int sortOrder;                        // higher draws later, on top
    public bool overrideSorting;                 // a nested canvas drawn by its own sort order
    public CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;
    public float scaleFactor = 1f;               // units to pixels with a constant pixel size
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;      // 0 follows the width, 1 the height, between blends them
    public Camera? worldCamera;                  // for hit tests of a world-space canvas

    internal static readonly List<Canvas> enabled = new();
    internal int enableOrder;
    internal Layout.TreeOrder? order;             // the tree as the frame's layout visits it
    static int enableCounter;

    /// Screen overlay or world space; switching takes effect at once (an overlay gives the rectangle and pose
    /// it had before back when it returns to the world).
    public CanvasMode Mode
    {
        get => mode;
        set { if (mode == value) return; mode = value; if (IsActiveAndEnabled) Refresh(); }
    }

    /// The canvas's rectangle.
    public RectTransform Rect => RectTransform.Of(Object);

    /// Whether another canvas lies above this one.
    public bool IsNested => ParentCanvas != null;

    /// The nearest canvas above this one, or null.
    public Canvas? ParentCanvas
    {
        get
        {
            // asked for every canvas several times a frame; looked for again when the tree or components change
            var root = Transform.Root;
            if (ReferenceEquals(parentSeenRoot, root) && parentSeenShape == root.shapeVersion && (parentCanvas is null || !parentCanvas.IsDestroyed))
                return parentCanvas;
            parentCanvas = null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.Object.Get<Canvas>();
                if (c != null) { parentCanvas = c; break; }
            }
            parentSeenRoot = root;
            parentSeenShape = root.shapeVersion;
            return parentCanvas;
        }
    }

    Canvas? parentCanvas;
    Transform? parentSeenRoot;
    int parentSeenShape;

    /// The topmost canvas of this one's tree (itself when it is a root).
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c != null; c = c.ParentCanvas) root = c;
            return root;
        }
    }

    /// Units to pixels: the fixed factor, or the blend of width and height ratios to the reference resolution.
    public float EffectiveScale
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1;
            var screen = UiSystem.ScreenSize;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1;
            float lw = MathF.Log2(screen.X / referenceResolution.X), lh = MathF.Log2(screen.Y / referenceResolution.Y);
            float s = MathF.Pow(2, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0, 1));
            return float.IsFinite(s) && s > 0 ? s : 1;
        }
    }

    /// Whether this canvas places itself over the screen (a root overlay canvas).
    internal bool DrivesScreen => mode == CanvasMode.ScreenOverlay && !IsNested;

    protected internal override void OnEnabled()
    {
        enableOrder = ++enableCounter;
        if (!enabled.Contains(this)) enabled.Add(this);
        Refresh();
    }

    protected internal override void OnDisabled()
    {
        enabled.Remove(this);
        var r = Object.Get<RectTransform>();
        if (r != null && ReferenceEquals(r.drivingCanvas, this)) r.EndDrive();
    }

    /// Keeps the canvas's rectangle and Transform where its mode wants them.
    internal void Refresh()
    {
        var r = Rect;
        if (DrivesScreen) { r.BeginDrive(this); Drive(r); }
        else if (ReferenceEquals(r.drivingCanvas, this)) r.EndDrive();
    }

    internal void Drive(RectTransform r)
    {
        if (!DrivesScreen) { r.EndDrive(); r.Sync(); return; }
        var screen = UiSystem.ScreenSize;
        float scale = EffectiveScale;
        r.SetDriven(screen / scale);
        var t = Transform;
        var world = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
        if (t.Position != world) t.Position = world;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent == null ? Vector3.One : t.Parent.LossyScale;
        var local = new Vector3(scale / Nz(parentScale.X), scale / Nz(parentScale.Y), scale / Nz(parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;
    }

    static float Nz(float v) => MathF.Abs(v) < 1e-12f ? 1 : v;

    internal static void ResetAll() { enabled.Clear(); enableCounter = 0; }
}
