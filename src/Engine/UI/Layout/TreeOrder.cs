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
    Transform? root;
    int shapeVersion, rectVersion;
    bool synced;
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

    /// Notes the tree as in step with its rectangles now.
    public void InStep()
    {
        synced = true;
        rectVersion = root!.rectVersion;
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
        var map = type.GetInterfaceMap(typeof(ILayoutElement));
        v = false;
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            var m = map.InterfaceMethods[i];
            if (m.Name is nameof(ILayoutElement.CalculateLayoutHorizontal) or nameof(ILayoutElement.CalculateLayoutVertical)
                && map.TargetMethods[i].DeclaringType != typeof(ILayoutElement)) v = true;
        }
        calculates[type] = v;
        return v;
    }
}
