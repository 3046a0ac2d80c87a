using Fallow.Engine.Scene;

namespace Fallow.Engine.UI.Layout;

/// The components of one object that layout asks, in component order, kept until the object's component list
/// changes: layout walks every object of a canvas several times a frame, and testing each component against
/// the layout interfaces each time cost more than the layout itself. Whether a component takes part (enabled,
/// not destroyed) is still asked at each use.
internal sealed class LayoutParts
{
    int version = -1;
    public Component[] elementComponents = Array.Empty<Component>();
    public ILayoutElement[] elements = Array.Empty<ILayoutElement>();
    public Component[] controllerComponents = Array.Empty<Component>();
    public ILayoutController[] controllers = Array.Empty<ILayoutController>();
    // Its canvas groups: every control asks for the groups above it each frame.
    public CanvasGroup[] groups = Array.Empty<CanvasGroup>();
    // What drawing and hit tests read of each node besides: its canvases, rectangles, clips and graphics.
    public Canvas[] canvases = Array.Empty<Canvas>();
    public RectTransform[] rects = Array.Empty<RectTransform>();
    public ClipRect[] clips = Array.Empty<ClipRect>();
    public Graphic[] graphics = Array.Empty<Graphic>();
    RectTransform? rect;
    LayoutElement? layoutElement;

    static readonly List<Component> scratchE = new(), scratchC = new(), scratchG = new(), scratchN = new(), scratchR = new(), scratchK = new(), scratchD = new();

    public static LayoutParts Of(SceneObject o)
    {
        var p = o.layoutParts ??= new LayoutParts();
        if (p.version != o.componentsVersion) p.Read(o);
        return p;
    }

    /// The object's rectangle, as Get would find it.
    public RectTransform? Rect(SceneObject o) => rect == null || rect.IsDestroyed ? o.Get<RectTransform>() : rect;

    /// The object's first LayoutElement, as Get would find it.
    public LayoutElement? Element(SceneObject o) => layoutElement == null || layoutElement.IsDestroyed ? o.Get<LayoutElement>() : layoutElement;

    void Read(SceneObject o)
    {
        version = o.componentsVersion;
        rect = null; layoutElement = null;
        scratchE.Clear(); scratchC.Clear(); scratchG.Clear(); scratchN.Clear(); scratchR.Clear(); scratchK.Clear(); scratchD.Clear();
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is ILayoutElement) scratchE.Add(c);
            if (c is ILayoutController) scratchC.Add(c);
            if (c is CanvasGroup) scratchG.Add(c);
            if (c is Canvas) scratchN.Add(c);
            if (c is RectTransform) scratchR.Add(c);
            if (c is ClipRect) scratchK.Add(c);
            if (c is Graphic) scratchD.Add(c);
            if (rect == null && c is RectTransform r && !r.IsDestroyed) rect = r;
            if (layoutElement == null && c is LayoutElement le && !le.IsDestroyed) layoutElement = le;
        }
        if (elementComponents.Length != scratchE.Count) { elementComponents = new Component[scratchE.Count]; elements = new ILayoutElement[scratchE.Count]; }
        for (int i = 0; i < scratchE.Count; i++) { elementComponents[i] = scratchE[i]; elements[i] = (ILayoutElement)scratchE[i]; }
        if (controllerComponents.Length != scratchC.Count) { controllerComponents = new Component[scratchC.Count]; controllers = new ILayoutController[scratchC.Count]; }
        for (int i = 0; i < scratchC.Count; i++) { controllerComponents[i] = scratchC[i]; controllers[i] = (ILayoutController)scratchC[i]; }
        Fill(ref groups, scratchG);
        Fill(ref canvases, scratchN);
        Fill(ref rects, scratchR);
        Fill(ref clips, scratchK);
        Fill(ref graphics, scratchD);
    }

    static void Fill<T>(ref T[] kept, List<Component> found) where T : Component
    {
        if (kept.Length != found.Count) kept = new T[found.Count];
        for (int i = 0; i < found.Count; i++) kept[i] = (T)found[i];
    }
}
