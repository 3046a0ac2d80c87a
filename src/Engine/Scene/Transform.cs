using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fallow.Engine.Scene;

/// Pose of a scene object and its place in the tree. Left-handed frame: x right, y up, z forward; Euler angles
/// in degrees, applied z, then x, then y.
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    internal Transform? parent;
    /// Rises whenever any transform changes its parent (the interface's cached sizes depend on the tree).
    internal static int TreeVersion;
    internal readonly List<Transform> children = new();

    /// Rises on a root whenever its tree's shape (children, their order) or any of its objects' components
    /// change: the interface keeps each canvas tree's walking order until then.
    internal int shapeVersion;
    internal void ShapeChanged() => Root.shapeVersion++;

    /// Rises on a root whenever a rectangle in its tree moves or is resized, or an object in it is switched on
    /// or off: the interface brings a canvas tree's rectangles in step only after it rose.
    internal int rectVersion;
    internal bool hasRect;   // set by the interface on the transforms of rectangles in a canvas tree
    internal Vector3 rectSeen;   // the local position when last set, while hasRect: only a new one counts
    internal UI.Layout.RectMoves? rectMoves;   // on a root whose tree the interface lays out: which rectangles moved

    // A dirty transform's world pose is not worked out yet; everything below a dirty transform is dirty too
    // (working out a pose works out the parents' first).
    bool dirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    int poseVersion;

    /// Rises on every change of the world pose (own or through a parent); physics and rendering watch it.
    /// Reading it works the pose out, so that the next change above is seen here.
    public int PoseVersion { get { Update(); return poseVersion; } }

    /// Rises whenever any transform's world pose changes, so that watchers can skip a pass when nothing moved.
    public static int AnyPoseVersion { get; private set; }

    public Transform? Parent { get => parent; set => SetParent(value, true); }

    /// The topmost transform above this one (itself when it has no parent).
    public Transform Root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// Number of parents above this transform.
    public int Depth { get { int d = 0; for (var t = parent; t is not null; t = t.parent) d++; return d; } }

    // A setter given the pose it already has (to the bit) marks nothing, unless a collider or body follows the
    // pose in its tree: a sync places those anew (dropping contacts' cached points, waking), which the solver's
    // numbers follow.
    public Vector3 LocalPosition { get => localPosition; set { if (Valid(value) && Marks(localPosition, value)) { localPosition = value; Changed(); } } }
    public Quaternion LocalRotation { get => localRotation; set { var q = Normalized(value); if (Marks(localRotation, q)) { localRotation = q; Changed(); } } }
    public Vector3 LocalScale { get => localScale; set { if (Valid(value) && Marks(localScale, value)) { localScale = value; Changed(); } } }
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(localRotation); set => LocalRotation = Rotations.Euler(value); }

    /// World position.
    public Vector3 Position
    {
        get { MainThread.Check("Transform"); Update(); return new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43); }
        set
        {
            MainThread.Check("Transform");
            if (!Valid(value)) return;
            var p = parent is null ? value : parent.InverseTransformPoint(value);
            if (Marks(localPosition, p)) { localPosition = p; Changed(); }
        }
    }

    /// World rotation.
    public Quaternion Rotation
    {
        get { MainThread.Check("Transform"); Update(); return worldRotation; }
        set
        {
            MainThread.Check("Transform");
            var q = Normalized(value);
            if (parent is not null) q = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            if (Marks(localRotation, q)) { localRotation = q; Changed(); }
        }
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }

    /// World scale, ignoring any skew from rotated non-uniform parents.
    public Vector3 LossyScale { get { Update(); return lossyScale; } }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Rotations.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); }
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = Rotations.FromTo(Vector3.UnitY, value); }

    /// The world pose and scale worked out once, with the pose version they belong to: the physics sync reads all
    /// four for every moved body, and each getter checks the pose again.
    internal int WorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        MainThread.Check("Transform");
        Update();
        position = new Vector3(localToWorld.M41, localToWorld.M42, localToWorld.M43);
        rotation = worldRotation;
        scale = lossyScale;
        return poseVersion;
    }

    /// Local-to-world matrix (row vectors: point * matrix).
    public Matrix4x4 LocalToWorld { get { Update(); return localToWorld; } }
    public Matrix4x4 WorldToLocal { get { Update(); Matrix4x4.Invert(localToWorld, out var inv); return inv; } }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!Valid(position)) return;
        var q = Normalized(rotation);
        if (parent is not null) { position = parent.InverseTransformPoint(position); q = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q); }
        SetLocal(position, q);
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation) { if (Valid(position)) SetLocal(position, Normalized(rotation)); }

    void SetLocal(Vector3 position, Quaternion rotation)
    {
        if (!Marks(localPosition, position) && !Marks(localRotation, rotation)) return;
        localPosition = position; localRotation = rotation;
        Changed();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    /// Moves by an offset in world space, or in own space when local.
    public void Translate(Vector3 offset, bool local = false) => Position += local ? TransformDirection(offset) : offset;

    /// Turns by Euler angles in own space, or in world space when world.
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (world) Rotation = q * Rotation; else LocalRotation = localRotation * q;
    }

    /// Turns around an axis (world space) through a point by degrees.
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// Turns so that forward points at the target, with the given up (world y when omitted).
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// Re-parents; null puts the object at the root of its scene. With keepWorldPose the world pose stays,
    /// otherwise the local pose does. A parent below this transform is refused.
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent is not null && newParent.IsDestroyed) newParent = null;
        if (ReferenceEquals(newParent, parent)) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (ReferenceEquals(t, this)) { Platform.Log.Error($"Can't parent {Name} under its own child {newParent!.Name}"); return; }
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }
        Detach();
        TreeVersion++;
        parent = newParent;
        CountInParents(1);
        if (newParent is null) Object.Scene.AddRoot(Object);
        else
        {
            newParent.children.Add(this);
            newParent.LinkedLast();
            newParent.ShapeChanged();
            if (!ReferenceEquals(Object.Scene, newParent.Object.Scene)) SetSceneRecursive(newParent.Object.Scene);
        }
        if (keepWorldPose)
        {
            localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Changed();
        Runtime.Refresh(Object);
        if (!IsDestroyed) ParentChanged?.Invoke(this);
    }

    /// Raised after a transform moves to another parent (physics moves colliders onto the body they now sit under).
    internal static event Action<Transform>? ParentChanged;

    internal void Detach()
    {
        CountInParents(-1);
        if (parent is not null)
        {
            parent.ShapeChanged();
            // by reference, from the end: the child to leave is most often the last one added (pools)
            var list = parent.children;
            for (int i = list.Count - 1; i >= 0; i--)
                if (ReferenceEquals(list[i], this)) { list.RemoveAt(i); parent.UnlinkedAt(i); break; }
            nextSibling = null;
        }
        else Object.Scene.RemoveRoot(Object);
        parent = null;
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Object.Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    /// Place among its siblings (or among the scene's roots).
    public int SiblingIndex
    {
        get => parent is not null ? parent.children.IndexOf(this) : Object.Scene.RootIndex(Object);
        set
        {
            if (parent is null) { Object.Scene.MoveRoot(Object, value); return; }
            var list = parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            parent.Relink();
            parent.ShapeChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// The child at a path of names separated by '/', or null.
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t!.children) if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// Whether this transform is the other or lies below it.
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    void Changed()
    {
        AnyPoseVersion++;
        if (hasRect && localPosition != rectSeen) { rectSeen = localPosition; var root = Root; root.rectVersion++; root.rectMoves?.Note(this); }
        MarkDirty();
    }

    /// Colliders and bodies on this object that follow its pose; while there are any, a change of the pose
    /// puts the transform once on Moved, for the physics world to take up at its next sync.
    internal int physicsWatchers;
    // Those of the whole tree below, this transform's own included.
    internal int physicsBelow;

    internal void WatchedBy(int change)
    {
        physicsWatchers += change;
        for (var t = this; t is not null; t = t.parent) t.physicsBelow += change;
    }

    /// Puts this parentless transform last among the parent's children, for trees built or copied outside a
    /// scene (the parent's shape version is the caller's to bump: an unplaced copy has no canvas to tell).
    internal void LinkUnder(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        newParent.LinkedLast();
        CountInParents(1);
    }

    /// Counts this tree's watchers in the parents above (1) or takes them out (-1): after linking to a parent,
    /// before leaving it.
    internal void CountInParents(int sign)
    {
        if (physicsBelow == 0) return;
        for (var t = parent; t is not null; t = t.parent) t.physicsBelow += sign * physicsBelow;
    }
    // The one watching, while there is only one (more are found among the object's components).
    internal Component? physicsWatcher;
    internal bool physicsMoved;
    internal static readonly List<Transform> Moved = new();

    /// Renderers on this object that keep their world bounds; while there are any, a change of the pose puts
    /// the transform once on RenderMoved, so that culling looks again only at what moved.
    internal int renderWatchers;
    internal bool renderMoved;
    // The one renderer watching, while there is only one (the rest look through the object's components).
    internal Component? renderWatcher;
    // That renderer's slot in the render world (-1 when none or several).
    internal int renderSlot = -1;
    internal static readonly List<Transform> RenderMoved = new();

    void MarkDirty()
    {
        bool was = dirty;
        MarkOne();
        // already dirty: so is everything below, and nothing has read a version there since it rose
        if (was) return;
        // down the subtree through the links, children in list order, skipping below each transform that was
        // dirty already: the same transforms in the same order as going down the child lists, without loading
        // the lists
        var t = firstChild;
        while (t is not null)
        {
            bool tWas = t.dirty;
            t.MarkOne();
            if (!tWas && t.firstChild is not null) { t = t.firstChild; continue; }
            while (t.nextSibling is null)
            {
                t = t.parent!;
                if (ReferenceEquals(t, this)) return;
            }
            t = t.nextSibling;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void MarkOne()
    {
        dirty = true;
        poseVersion++;
        if (physicsWatchers > 0 && !physicsMoved) { physicsMoved = true; Moved.Add(this); }
        if (renderWatchers > 0 && !renderMoved) { renderMoved = true; RenderMoved.Add(this); }
    }

    // The child list again as links (first child, next sibling), kept in step by the few places that change the
    // list: marking follows them.
    Transform? firstChild, nextSibling;

    // After a child was added last.
    void LinkedLast()
    {
        var list = CollectionsMarshal.AsSpan(children);
        var added = list[^1];
        added.nextSibling = null;
        if (list.Length == 1) firstChild = added; else list[^2].nextSibling = added;
    }

    // After the child at index was taken out of the list.
    void UnlinkedAt(int index)
    {
        var list = CollectionsMarshal.AsSpan(children);
        var next = index < list.Length ? list[index] : null;
        if (index == 0) firstChild = next; else list[index - 1].nextSibling = next;
    }

    // After the list was reordered.
    void Relink()
    {
        var list = CollectionsMarshal.AsSpan(children);
        firstChild = list.Length > 0 ? list[0] : null;
        for (int i = 0; i < list.Length; i++) list[i].nextSibling = i + 1 < list.Length ? list[i + 1] : null;
    }

    // Most reads find the pose worked out already: the test is made where the pose is read, and only a dirty
    // pose pays a call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Update()
    {
        if (dirty) Recompute();
    }

    void Recompute()
    {
        // the parent first, and only when it is dirty too: nothing of this one's needs keeping across a call
        var p = parent;
        if (p is not null && p.dirty) p.Recompute();
        // scale, rotation, then translation, written out row by row: the same numbers as multiplying the three
        // matrices (the fourth column keeps its 0s: times 1), without taking the matrix apart into single numbers
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        var s = localScale;
        if (s != Vector3.One)
        {
            local.X *= new Vector4(s.X, s.X, s.X, 1);
            local.Y *= new Vector4(s.Y, s.Y, s.Y, 1);
            local.Z *= new Vector4(s.Z, s.Z, s.Z, 1);
        }
        local.W = new Vector4(localPosition, 1);
        if (p is null) { localToWorld = local; worldRotation = localRotation; lossyScale = localScale; }
        else
        {
            localToWorld = local * p.localToWorld;
            worldRotation = Quaternion.Normalize(p.worldRotation * localRotation);
            lossyScale = p.lossyScale * localScale;
        }
        dirty = false;
    }

    // Whether writing the new value marks a change: always under a collider or body (see the setters), else
    // only when it differs.
    bool Marks(Vector3 old, Vector3 value) => physicsBelow != 0 || !Same(old, value);
    bool Marks(Quaternion old, Quaternion value) => physicsBelow != 0 || !Same(old, value);

    // Bit for bit: -0 and 0 are different values to whatever reads them.
    static bool Same(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool Same(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    static bool Valid(Vector3 v)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Platform.Log.Error($"Refused a position or scale that is not a number: {v}");
        return false;
    }

    static Quaternion Normalized(Quaternion q)
    {
        float l = q.Length();
        if (!(l > 1e-12f) || !float.IsFinite(l)) { Platform.Log.Error($"Refused a rotation that is not a number: {q}"); return Quaternion.Identity; }
        return Quaternion.Multiply(q, 1f / l);
    }
}
