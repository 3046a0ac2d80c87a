using System.Numerics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.UI;

/// The layout of an interface element inside its parent's rectangle: anchors (fractions of the parent), a
/// pivot (fraction of its own rectangle), the anchored position of the pivot and the size beyond the
/// anchors. It accompanies the object's Transform and keeps the Transform's local position in step, so
/// moving the Transform (dragging an icon to the pointer) is seen as a new anchored position.
/// Inside a screen-overlay canvas, world x and y are screen pixels from the lower-left corner.
public sealed class RectTransform : Component
{
    [Designer] Vector2 anchorMin = new(0.5f, 0.5f);
    [Designer] Vector2 anchorMax = new(0.5f, 0.5f);
    [Designer] Vector2 anchoredPosition;
    [Designer] Vector2 sizeDelta = new(100, 100);
    [Designer] Vector2 pivot = new(0.5f, 0.5f);

    // The local position last written to the Transform; NaN until the first write, so designer values win then.
    Vector3 written = new(float.NaN);
    internal Canvas? drivingCanvas;   // a root overlay canvas sets this rectangle from the screen

    /// Makes an interface object with a rectangle under a parent (at the scene root when null).
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o.Add<RectTransform>();
    }

    /// The object's rectangle, added when it has none.
    public static RectTransform Of(SceneObject o) => o.Get<RectTransform>() ?? o.Add<RectTransform>();

    /// Lower-left anchor as a fraction of the parent's rectangle.
    public Vector2 AnchorMin { get { Pull(); return anchorMin; } set { Pull(); var o = anchorMin; anchorMin = value; Resized(o, anchorMax, sizeDelta); Push(); } }
    /// Upper-right anchor as a fraction of the parent's rectangle.
    public Vector2 AnchorMax { get { Pull(); return anchorMax; } set { Pull(); var o = anchorMax; anchorMax = value; Resized(anchorMin, o, sizeDelta); Push(); } }
    /// Pivot as a fraction of this rectangle: the point that the anchored position places and rotation turns about.
    public Vector2 Pivot { get { Pull(); return pivot; } set { Pull(); if (pivot != value) { PivotVersion++; Touched(); } pivot = value; Push(); } }
    /// Position of the pivot relative to the anchors' reference point.
    public Vector2 AnchoredPosition { get { Pull(); return anchoredPosition; } set { Pull(); anchoredPosition = value; Push(); } }
    /// Size beyond the distance between the anchors.
    public Vector2 SizeDelta { get { Pull(); return sizeDelta; } set { Pull(); var o = sizeDelta; sizeDelta = value; Resized(anchorMin, anchorMax, o); Push(); } }

    /// Anchored position with the Transform's local depth.
    public Vector3 AnchoredPosition3D
    {
        get { Pull(); return new Vector3(anchoredPosition, Transform.LocalPosition.Z); }
        set
        {
            Pull();
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
            written = Transform.LocalPosition;
            Push();
        }
    }

    /// Offset of the lower-left corner from the lower-left anchor.
    public Vector2 OffsetMin
    {
        get { Pull(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            Pull();
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            var o = sizeDelta;
            sizeDelta -= offset;
            Resized(anchorMin, anchorMax, o);
            anchoredPosition += offset * (Vector2.One - pivot);
            Push();
        }
    }

    /// Offset of the upper-right corner from the upper-right anchor.
    public Vector2 OffsetMax
    {
        get { Pull(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            Pull();
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            var o = sizeDelta;
            sizeDelta += offset;
            Resized(anchorMin, anchorMax, o);
            anchoredPosition += offset * pivot;
            Push();
        }
    }

    /// The rectangle in this element's local space, relative to the pivot.
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// Width and height of the rectangle.
    public Vector2 Size
    {
        get
        {
            // Sizes are read up the tree many times a frame; they change only with some rectangle's anchors or
            // size, a screen canvas's size, or a change of parent, each of which moves a version on.
            if (sizeVersion == SizeVersion && treeVersion == Transform.TreeVersion) return size;
            size = ParentSize() * (anchorMax - anchorMin) + sizeDelta;
            sizeVersion = SizeVersion;
            treeVersion = Transform.TreeVersion;
            return size;
        }
    }

    internal static int SizeVersion = 1;
    /// Rises whenever some rectangle's pivot changes (its children's anchors are measured from its corner).
    internal static int PivotVersion;
    Vector2 size;
    int sizeVersion, treeVersion;

    // Called after anchors or the size delta may have changed.
    void Resized(Vector2 oldMin, Vector2 oldMax, Vector2 oldDelta)
    {
        if (oldMin != anchorMin || oldMax != anchorMax || oldDelta != sizeDelta) { SizeVersion++; Touched(); }
    }

    /// Tells the tree's canvas that its rectangles need bringing in step (a move of the Transform tells it too).
    internal void Touched()
    {
        if (IsAttachedAlive) Transform.Root.rectVersion++;
    }
    public float Width => Size.X;
    public float Height => Size.Y;

    /// The parent's rectangle in the parent's local space (empty when the parent has none).
    public UiRect ParentRect
    {
        get
        {
            var pr = ParentRectTransform;
            return pr is null ? default : pr.Rect;
        }
    }

    // The parent's rectangle component, looked up again only when the parent changes: sizes are read up the
    // tree many times a frame.
    Transform? parentSeen;
    RectTransform? parentRect;

    internal RectTransform? ParentRectTransform
    {
        get
        {
            var p = Transform.parent;
            if (p is null) return null;
            if (!ReferenceEquals(p, parentSeen) || parentRect is null || parentRect.IsDestroyed)
            {
                parentSeen = p;
                parentRect = p.Object.Get<RectTransform>();
            }
            return parentRect;
        }
    }

    Vector2 ParentSize() => ParentRect.Size;

    /// Sets the size along one axis, keeping the anchors (the size delta takes the difference).
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Pull();
        int i = (int)axis;
        var parent = ParentSize();
        float span = i == 0 ? parent.X * (anchorMax.X - anchorMin.X) : parent.Y * (anchorMax.Y - anchorMin.Y);
        var o = sizeDelta;
        if (i == 0) sizeDelta.X = size - span; else sizeDelta.Y = size - span;
        Resized(anchorMin, anchorMax, o);
        Push();
    }

    /// Anchors the rectangle to one edge of its parent, at an inset from that edge, with a size along that axis.
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Pull();
        bool vertical = edge is RectEdge.Top or RectEdge.Bottom;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        var (oMin, oMax, oDelta) = (anchorMin, anchorMax, sizeDelta);
        float a = end ? 1 : 0;
        if (!vertical)
        {
            anchorMin.X = anchorMax.X = a; sizeDelta.X = size;
            anchoredPosition.X = end ? -inset - size * (1 - pivot.X) : inset + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = a; sizeDelta.Y = size;
            anchoredPosition.Y = end ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y;
        }
        Resized(oMin, oMax, oDelta);
        Push();
    }

    /// Corners in world space: lower-left, upper-left, upper-right, lower-right.
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Need room for four corners", nameof(corners));
        SyncChain();
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    public Vector3[] GetWorldCorners() { var c = new Vector3[4]; GetWorldCorners(c); return c; }

    /// Converts a screen point into this rectangle's local space (relative to the pivot). Without a camera the
    /// screen point is taken as a world point of an overlay canvas; with one, the camera's ray meets the
    /// rectangle's plane. False when the ray runs parallel to the plane.
    public bool ScreenToLocal(Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        SyncChain();
        local = default;
        if (camera == null) return PlanePoint(Transform, new Vector3(screenPoint, 0), Vector3.UnitZ, out local, out _);
        if (camera.PixelWidth <= 0 || camera.PixelHeight <= 0) return false;
        var ray = UiSystem.ScreenRay(camera, screenPoint);
        return PlanePoint(Transform, ray.Origin, ray.Direction, out local, out _);
    }

    /// Where a ray meets the plane of a transform (its local z = 0), in its local space; along is the
    /// distance in ray lengths (negative behind the origin). False when the ray runs parallel to the plane.
    internal static bool PlanePoint(Transform plane, Vector3 origin, Vector3 dir, out Vector2 local, out float along)
    {
        local = default;
        var normal = plane.TransformDirection(Vector3.UnitZ);
        float den = Vector3.Dot(dir, normal);
        along = 0;
        if (MathF.Abs(den) < 1e-6f) return false;
        along = Vector3.Dot(plane.Position - origin, normal) / den;
        var p = plane.InverseTransformPoint(origin + dir * along);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local) => ScreenToLocal(screenPoint, null, out local);

    /// Whether a screen point falls inside the rectangle (see ScreenToLocal for the camera).
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null)
        => ScreenToLocal(screenPoint, camera, out var local) && Rect.Contains(local);

    /// Place among its siblings; the last sibling is drawn on top and hit first.
    public int SiblingIndex { get => Transform.SiblingIndex; set => Transform.SiblingIndex = value; }
    public void SetAsLastSibling() => Transform.SetAsLastSibling();
    public void SetAsFirstSibling() => Transform.SetAsFirstSibling();

    // ---- keeping the Transform in step

    Vector2 AnchorReference()
    {
        var pr = ParentRect;
        return pr.Min + pr.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);
    }

    /// Takes a move of the Transform made by someone else as a new anchored position.
    void Pull()
    {
        if (drivingCanvas != null || float.IsNaN(written.X) || !IsAttachedAlive) return;
        var lp = Transform.LocalPosition;
        if (lp.X == written.X && lp.Y == written.Y) return;
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        written = lp;
    }

    /// Writes the pivot's place in the parent into the Transform.
    void Push()
    {
        if (drivingCanvas != null || !IsAttachedAlive) return;
        var lp = Transform.LocalPosition;
        var target = new Vector3(AnchorReference() + anchoredPosition, lp.Z);
        if (target != lp) Transform.LocalPosition = target;
        written = target;
    }

    bool IsAttachedAlive => IsAttached && !IsDestroyed;

    /// Brings this rectangle up to date with its parent (the parent must be current).
    internal void Sync()
    {
        if (drivingCanvas != null) { drivingCanvas.Drive(this); return; }
        Pull();
        Push();
    }

    /// Brings every rectangle from the top of the tree down to this one up to date.
    internal void SyncChain()
    {
        var pr = ParentRectTransform;
        if (pr is not null) pr.SyncChain();
        Sync();
    }

    // What the rectangle and its Transform were before a screen canvas took them over, given back after.
    (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, Vector3 Local, Quaternion Rotation, Vector3 Scale) beforeDrive;

    internal void BeginDrive(Canvas canvas)
    {
        if (drivingCanvas != null) return;
        Pull();
        var t = Transform;
        beforeDrive = (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, t.LocalPosition, t.LocalRotation, t.LocalScale);
        drivingCanvas = canvas;
    }

    internal void SetDriven(Vector2 size)
    {
        var (oMin, oMax, oDelta) = (anchorMin, anchorMax, sizeDelta);
        anchorMin = anchorMax = Vector2.Zero;
        if (pivot != new Vector2(0.5f, 0.5f) || anchoredPosition != Vector2.Zero) { PivotVersion++; Touched(); }
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = size;
        Resized(oMin, oMax, oDelta);
    }

    internal void EndDrive()
    {
        if (drivingCanvas == null) return;
        drivingCanvas = null;
        var b = beforeDrive;
        (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta) = (b.AnchorMin, b.AnchorMax, b.Pivot, b.Position, b.Size);
        SizeVersion++; PivotVersion++;
        Touched();
        var t = Transform;
        t.SetLocalPose(b.Local, b.Rotation);
        t.LocalScale = b.Scale;
        written = t.LocalPosition;
    }
}
