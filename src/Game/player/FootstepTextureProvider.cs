using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On a ground mesh whose material blends four textures by a control texture (one colour channel per
/// texture): names the texture that dominates at a ray-cast hit. The material is read once, when created.
public class FootstepTextureProvider : Behaviour
{
    [Transient] public MeshRenderer? meshRenderer;
    [Transient] public Material? sharedMaterial;
    /// The material's "_Control": the blend weights, red for "_Splat0" to alpha for "_Splat3".
    [Transient] public Texture2D? controlTexture;
    [Transient] public Texture2D?[] textures = new Texture2D?[4];

    protected override void OnWake()
    {
        meshRenderer = Get<MeshRenderer>();
        sharedMaterial = meshRenderer != null ? meshRenderer!.SharedMaterial : null;
        if (sharedMaterial == null) return;
        controlTexture = sharedMaterial!.GetTexture("_Control") as Texture2D;
        for (int i = 0; i < 4; i++) textures[i] = sharedMaterial.GetTexture("_Splat" + i) as Texture2D;
    }

    /// The layer texture whose control channel is greatest at the hit's texture coordinate (the first on
    /// ties); none without a control texture. The hit needs a mesh collider for its coordinate.
    public Texture2D? GetTextureAtPosition(RayHit hit)
    {
        var control = controlTexture;
        if (control == null) return null;
        var uv = hit.TextureCoord;
        var c = control!.GetPixel((int)(uv.X * control.Width), (int)(uv.Y * control.Height));
        int k = 0;
        float best = c.R;
        if (c.G > best) { k = 1; best = c.G; }
        if (c.B > best) { k = 2; best = c.B; }
        if (c.A > best) k = 3;
        var t = textures[k];
        return t == null ? null : t;
    }
}
