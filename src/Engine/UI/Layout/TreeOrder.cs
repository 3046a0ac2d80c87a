using System.Reflection;
using Fallow.Engine.Scene;

namespace Fallow.Engine.UI.Layout;

/// A canvas tree flattened in the order the frame's passes visit it, kept until the shape or the components
/// of the whole tree it sits in change: the rectangles parents first, and only the few objects whose layout
/// components do anything, children first for the sizes wanted and parents first for the controllers. Walking
/// the whole tree for each pass cost more than the passes' work. Whether an object is active (and so whether
/// its part of the tree counts) is still asked at each use.
internal sealed class TreeOrder
{
    Transform? root, top;
    int shapeVersion, rectVersion;
    bool synced;
    // The root's list of moved rectangles, and where it stood when the tree was last in step.
    RectMoves? moves;
    int movesSeen, epochSeen, listSeen;
    public readonly List<RectTransform> rects = new();          // parents before children
    public readonly List<SceneObject> calculating = new();      // children before parents
    public readonly List<SceneObject> controlling = new();      // parents before children

    /// The order of the tree under root, read again when the tree or components changed since last asked.
    public static TreeOrder Of(Transform top, ref TreeOrder? kept)
    {
        var order = kept ??= new TreeOrder();
        var root = top.Root;
        if (!ReferenceEquals(order.root, root) || order.shapeVersion != root.shapeVersion)
        {
            order.root = root;
            order.top = top;
            order.moves = root.rectMoves ??= new RectMoves();
            order.shapeVersion = root.shapeVersion;
            order.rects.Clear(); order.calculating.Clear(); order.controlling.Clear();
            order.Read(top);
            order.synced = false;
        }
        return order;
    }

    /// The order of the tree under top as it stands, kept by nobody (an element's tree laid out on request).
    public static TreeOrder Under(Transform top)
    {
        var order = new TreeOrder();
        order.Read(top);
        return order;
    }

    /// Whether a rectangle of the tree moved, was resized or switched since the tree was last in step.
    public bool Changed => !synced || rectVersion != root!.rectVersion;

    /// Whether every change since the tree was last in step was a rectangle moved by its Transform, each on
    /// the root's list: then only those are out of step (a rectangle's place in its parent follows its parent's
    /// size and pivot, not its parent's position).
    public bool OnlyMoved => synced && moves is not null && moves.epoch == epochSeen
        && root!.rectVersion - rectVersion == moves.count - movesSeen;

    /// The rectangles of this tree moved since it was last in step (valid while OnlyMoved), in the order they
    /// moved, a rectangle moved twice listed twice.
    public void Moved(List<RectTransform> into)
    {
        var list = moves!.moved;
        for (int i = listSeen; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.hasRect || t.IsDestroyed || !t.IsChildOf(top!)) continue;
            var r = LayoutParts.Of(t.Object).Rect(t.Object);
            if (r != null) into.Add(r);
        }
    }

    /// Notes the tree as in step with its rectangles now.
    public void InStep()
    {
        synced = true;
        rectVersion = root!.rectVersion;
        var m = moves!;
        movesSeen = m.count;
        epochSeen = m.epoch;
        listSeen = m.moved.Count;
    }

    void Read(Transform t)
    {
        var o = t.Object;
        var parts = LayoutParts.Of(o);
        var r = parts.Rect(o);
        if (r != null) { rects.Add(r); t.hasRect = true; t.rectSeen = t.LocalPosition; }
        if (parts.controllers.Length > 0) controlling.Add(o);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Read(kids[i]);
        for (int i = 0; i < parts.elements.Length; i++)
            if (Calculates(parts.elements[i].GetType())) { calculating.Add(o); break; }
    }

    static readonly Dictionary<Type, bool> calculates = new();

    // Whether an element type does anything before sizes are handed out (most keep the interface's empty
    // methods: texts and pictures answer their sizes when asked).
    static bool Calculates(Type type)
    {
        if (calculates.TryGetValue(type, out bool v)) return v;
        v = Runtime.ImplementsOwn(type, typeof(ILayoutElement),
            nameof(ILayoutElement.CalculateLayoutHorizontal), nameof(ILayoutElement.CalculateLayoutVertical));
        calculates[type] = v;
        return v;
    }
}

/// The rectangles of a root's tree that moved, in order, for the trees laid out under it to bring only those in
/// step. The list starts again when full (its epoch rises), and a tree that had not read all of it then brings
/// every rectangle in step.
internal sealed class RectMoves
{
    const int Room = 64;
    public readonly List<Transform> moved = new(Room);
    public int count;   // moves noted since made, each of which raised the root's rect version too
    public int epoch;

    public void Note(Transform t)
    {
        count++;
        if (moved.Count == Room) { moved.Clear(); epoch++; }
        moved.Add(t);
    }
}
