using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// Whether a renderer casts shadows; kept for the game to read, the desktop draws no shadows.
public enum ShadowCasting { Off, On, TwoSided, ShadowsOnly }

/// Something a camera draws: a mesh, a line, particles, terrain. Drawn while enabled and its object is active,
/// by every camera whose culling mask holds its object's layer and that sees its world bounds.
public abstract class Renderer : Behaviour
{
    [Designer] Material?[] materials = Array.Empty<Material?>();
    bool ownsMaterial;

    internal int worldSlot = -1;
    // The level-of-detail group that decides, per camera, whether this renderer is drawn.
    LODGroup? lod;
    internal LODGroup? lodGroup { get => lod; set { lod = value; RenderWorld.SetLod(this); } }
    internal int lodLevel;
    int boundsPose = -1, boundsContent = -1;
    Bounds worldBounds;

    /// The first material, shared with every renderer that uses it; changing it changes them all.
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
            ownsMaterial = false;
        }
    }

    /// All materials; a mesh is drawn once with each.
    public Material?[] SharedMaterials
    {
        get => materials;
        set { materials = value ?? Array.Empty<Material?>(); ownsMaterial = false; }
    }

    /// This renderer's own first material: on first use a copy of the shared one is made, so changing it
    /// changes only this renderer.
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                var shared = SharedMaterial;
                var source = shared == null ? Material.Default : shared;
                SharedMaterial = new Material(source);
                ownsMaterial = true;
            }
            return materials[0]!;
        }
        set { SharedMaterial = value; ownsMaterial = true; }
    }

    /// Draw order among blended things of equal depth (higher is drawn later).
    public int SortingOrder { get; set; }
    public ShadowCasting CastShadows { get; set; } = ShadowCasting.On;
    public bool ReceiveShadows { get; set; } = true;

    /// Whether some camera drew it in the last drawn frame.
    public bool IsVisible { get; private set; }

    /// Raised when it becomes visible to some camera (true) or to none any longer (false), after the cameras
    /// of a frame have been worked out.
    public event Action<Renderer, bool>? VisibilityChanged;

    /// The box around what it draws, in world space.
    public Bounds Bounds
    {
        get
        {
            int pose = Transform.PoseVersion, content = ContentVersion;
            if (pose != boundsPose || content != boundsContent)
            {
                worldBounds = ComputeWorldBounds();
                boundsPose = pose; boundsContent = content;
            }
            return worldBounds;
        }
    }

    /// Rises when what the bounds depend on (other than the pose) changes.
    private protected virtual int ContentVersion => 0;

    /// Whether the bounds change only with the pose and the mesh (then culling keeps them until one changes).
    internal virtual bool BoundsFollowPoseAndMesh => false;

    private protected abstract Bounds ComputeWorldBounds();

    /// Adds what this renderer draws to a camera's lists.
    internal abstract void AddDraws(CameraPass pass);

    internal Material DrawMaterial(int i)
    {
        var m = i < materials.Length ? materials[i] : null;
        return m == null ? Material.Default : m;
    }
    internal int DrawMaterialCount => Math.Max(1, materials.Length);

    internal void SetVisible(bool visible)
    {
        if (IsVisible == visible) return;
        IsVisible = visible;
        RenderWorld.SetVisible(this);
        var handler = VisibilityChanged;
        if (handler is not null) Runtime.Guard(handler, this, visible, this);
    }

    private protected override void EngineEnable() => RenderWorld.Add(this);

    private protected override void EngineDisable()
    {
        RenderWorld.Remove(this);
        SetVisible(false);
    }
}
