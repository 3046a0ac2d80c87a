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

    // What culling reads of each renderer, beside it in the renderer's slot, so that a camera passes over what
    // did not move without visiting the renderers themselves.
    internal struct CullSlot
    {
        public Bounds Bounds;
        public int Layer;
        public int DrawnFrame;
        public bool Visible;
        // Bounds that follow more than the pose and the mesh (particles, lines, terrain) are read every pass.
        public bool Volatile;
        public LODGroup? Lod;
    }

    static CullSlot[] slots = new CullSlot[256];
    // Each slot's layer bit, packed apart from the slots: a camera that sees few layers (the weapon's) skips
    // the rest reading a few cache lines, not every slot.
    static int[] layerBits = new int[256];
    // What refreshing a moved renderer's bounds reads, beside its slot: a mesh renderer's bounds are its mesh's
    // box taken through its pose, so a move reads only the transform, not the renderer and its mesh (the same
    // numbers as Renderer.Bounds).
    struct PoseSlot
    {
        public Bounds MeshBox;
        public bool HasMesh;
    }

    static PoseSlot[] poses = new PoseSlot[256];
    // Renderers whose kept bounds are out of date for a reason other than the pose (enabled, mesh changed).
    static readonly List<Renderer> stale = new();
    static int meshEdits;

    static RenderWorld() => Scene.SceneObject.LayerChanged += LayerChanged;

    public static CullSlot[] Slots => slots;
    public static int[] LayerBits => layerBits;

    public static void Add(Renderer r)
    {
        if (r.worldSlot >= 0) return;
        r.worldSlot = renderers.Count;
        renderers.Add(r);
        if (slots.Length < renderers.Count)
        {
            Array.Resize(ref slots, slots.Length * 2);
            Array.Resize(ref poses, slots.Length);
            Array.Resize(ref layerBits, slots.Length);
        }
        int layer = r.Object.Layer;
        layerBits[r.worldSlot] = 1 << layer;
        slots[r.worldSlot] = new CullSlot
        {
            Layer = layer, DrawnFrame = -1, Visible = r.IsVisible,
            Volatile = !r.BoundsFollowPoseAndMesh, Lod = r.lodGroup,
        };
        poses[r.worldSlot] = default;
        Watch(r.Transform, +1);
        stale.Add(r);
    }

    public static void Remove(Renderer r)
    {
        int i = r.worldSlot;
        if (i < 0) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        slots[i] = slots[last];
        slots[last] = default;
        layerBits[i] = layerBits[last];
        layerBits[last] = 0;
        poses[i] = poses[last];
        poses[last] = default;
        var kept = renderers[i];
        kept.worldSlot = i;
        if (ReferenceEquals(kept.Transform.renderWatcher, kept)) kept.Transform.renderSlot = i;
        renderers.RemoveAt(last);
        r.worldSlot = -1;
        Watch(r.Transform, -1);
    }

    static void Watch(Scene.Transform t, int change)
    {
        t.renderWatchers += change;
        t.renderWatcher = null;
        t.renderSlot = -1;
        if (t.renderWatchers != 1) return;
        var comps = t.Object.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.worldSlot >= 0) { t.renderWatcher = r; t.renderSlot = r.worldSlot; return; }
    }

    /// The renderer's bounds are to be read again before the next culling.
    public static void MarkStale(Renderer r) { if (r.worldSlot >= 0) stale.Add(r); }

    /// Brings the kept bounds up to date with every pose and mesh change since the last call.
    public static void RefreshBounds()
    {
        if (meshEdits != Mesh.Edits)
        {
            // a mesh changed in place or went away: rare, so every renderer looks again
            meshEdits = Mesh.Edits;
            for (int i = 0; i < renderers.Count; i++) Read(renderers[i]);
            stale.Clear();
        }
        for (int i = 0; i < stale.Count; i++)
        {
            var r = stale[i];
            if (r.worldSlot >= 0) Read(r);
        }
        stale.Clear();
        var moved = Scene.Transform.RenderMoved;
        for (int m = 0; m < moved.Count; m++)
        {
            var t = moved[m];
            t.renderMoved = false;
            int one = t.renderSlot;
            if (one >= 0)
            {
                ref var p = ref poses[one];
                if (p.HasMesh) slots[one].Bounds = p.MeshBox.Transformed(t.LocalToWorld);
                else slots[one].Bounds = renderers[one].Bounds;
                continue;
            }
            var comps = t.Object.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Renderer r && r.worldSlot >= 0) slots[r.worldSlot].Bounds = r.Bounds;
        }
        moved.Clear();
    }

    // Reads a renderer's bounds and what a later move needs to work them out again.
    static void Read(Renderer r)
    {
        int i = r.worldSlot;
        slots[i].Bounds = r.Bounds;
        ref var p = ref poses[i];
        var mesh = r is MeshRenderer mr ? mr.Mesh : null;
        p.HasMesh = mesh != null;
        p.MeshBox = mesh != null ? mesh.Bounds : default;
    }

    internal static void SetLod(Renderer r)
    {
        if (r.worldSlot >= 0) slots[r.worldSlot].Lod = r.lodGroup;
    }

    internal static void SetVisible(Renderer r)
    {
        if (r.worldSlot >= 0) slots[r.worldSlot].Visible = r.IsVisible;
    }

    static void LayerChanged(Scene.SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.worldSlot >= 0) { layerBits[r.worldSlot] = 1 << o.Layer; slots[r.worldSlot].Layer = o.Layer; }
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
        foreach (var r in renderers) { r.worldSlot = -1; r.Transform.renderWatchers--; r.Transform.renderWatcher = null; r.Transform.renderSlot = -1; }
        foreach (var t in Scene.Transform.RenderMoved) t.renderMoved = false;
        Scene.Transform.RenderMoved.Clear();
        stale.Clear();
        Array.Clear(slots);
        Array.Clear(poses);
        Array.Clear(layerBits);
        foreach (var c in cameras) c.worldSlot = -1;
        foreach (var l in lights) l.worldSlot = -1;
        foreach (var p in simulated) if (p is not null) p.simSlot = -1;
        renderers.Clear(); cameras.Clear(); lights.Clear(); simulated.Clear(); groups.Clear();
        simulatedHoles = false;
        cameraOrder = 0;
    }
}
