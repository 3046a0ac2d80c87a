namespace Fallow.Engine.Rendering;

/// Everything that takes part in drawing right now: enabled renderers, cameras and lights on active objects,
/// simulated particle systems and visibility groups. Kept current by the components' enable and disable hooks.
internal static class RenderWorld
{
    static readonly List<Renderer> renderers = new();
    static readonly List<Camera> cameras = new();
    static readonly List<Light> lights = new();
    // In joining order; a system that leaves leaves a hole (its slot is its index) closed after the next
    // simulation pass, so that hundreds of effects switching a frame cost no search.
    static readonly List<ParticleSystem?> simulated = new();
    static bool simulatedHoles;
    static readonly List<VisibilityGroup> groups = new();
    static int cameraOrder;

    public static List<Renderer> Renderers => renderers;
    public static List<Camera> Cameras => cameras;
    public static List<Light> Lights => lights;
    public static List<ParticleSystem?> Simulated => simulated;
    public static List<VisibilityGroup> Groups => groups;

    // Each renderer's layer bit beside it, so that a camera that sees few layers passes over the others without
    // visiting them.
    static int[] layerBits = new int[256];

    static RenderWorld() => Scene.SceneObject.LayerChanged += LayerChanged;

    /// The layer bit of the renderer in that slot of Renderers.
    public static int LayerBit(int slot) => layerBits[slot];

    public static void Add(Renderer r)
    {
        if (r.worldSlot >= 0) return;
        r.worldSlot = renderers.Count;
        renderers.Add(r);
        if (layerBits.Length < renderers.Count) Array.Resize(ref layerBits, layerBits.Length * 2);
        layerBits[r.worldSlot] = 1 << r.Object.Layer;
    }

    public static void Remove(Renderer r)
    {
        int i = r.worldSlot;
        if (i < 0) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        layerBits[i] = layerBits[last];
        renderers[i].worldSlot = i;
        renderers.RemoveAt(last);
        r.worldSlot = -1;
    }

    static void LayerChanged(Scene.SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.worldSlot >= 0) layerBits[r.worldSlot] = 1 << o.Layer;
    }

    public static void Add(Camera c) { if (Join(cameras, c, ref c.worldSlot)) c.order = cameraOrder++; }
    public static void Remove(Camera c) => Leave(cameras, c, ref c.worldSlot);
    public static void Add(Light l) => Join(lights, l, ref l.worldSlot);
    public static void Remove(Light l) => Leave(lights, l, ref l.worldSlot);
    public static void AddSimulated(ParticleSystem p)
    {
        if (!p.IsActiveAndEnabled || p.simSlot >= 0) return;
        p.simSlot = simulated.Count;
        simulated.Add(p);
    }

    public static void RemoveSimulated(ParticleSystem p)
    {
        int i = p.simSlot;
        if (i < 0) return;
        p.simSlot = -1;
        simulated[i] = null;
        simulatedHoles = true;
    }

    /// Closes the holes left by systems that stopped being simulated, keeping the order.
    public static void CloseSimulatedHoles()
    {
        if (!simulatedHoles) return;
        int w = 0;
        for (int r = 0; r < simulated.Count; r++)
        {
            var p = simulated[r];
            if (p is null) continue;
            p.simSlot = w;
            simulated[w++] = p;
        }
        simulated.RemoveRange(w, simulated.Count - w);
        simulatedHoles = false;
    }

    // Lists kept in joining order: the slot only marks membership (0 in, -1 out).
    static bool Join<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return false;
        slot = 0;
        list.Add(item);
        return true;
    }

    static void Leave<T>(List<T> list, T item, ref int slot)
    {
        if (slot < 0) return;
        list.Remove(item);
        slot = -1;
    }

    public static void Add(VisibilityGroup g) { if (!groups.Contains(g)) groups.Add(g); }
    public static void Remove(VisibilityGroup g) => groups.Remove(g);

    public static void Clear()
    {
        foreach (var r in renderers) r.worldSlot = -1;
        foreach (var c in cameras) c.worldSlot = -1;
        foreach (var l in lights) l.worldSlot = -1;
        foreach (var p in simulated) if (p is not null) p.simSlot = -1;
        renderers.Clear(); cameras.Clear(); lights.Clear(); simulated.Clear(); groups.Clear();
        simulatedHoles = false;
        cameraOrder = 0;
    }
}
