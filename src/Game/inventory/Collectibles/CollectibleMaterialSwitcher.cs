using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Collectibles;

/// Gives a document's images their on-screen look while it is shown and their world look otherwise. Interface
/// images carry no material, so a material's colour becomes the images' tint.
public class CollectibleMaterialSwitcher : Behaviour
{
    public Material? worldMaterial;
    public Material? uiMaterial;
    public List<Image?> images = new();
    Collectible? collectible;
    System.Action? m_Show, m_Hide;

    protected override void OnEnabled()
    {
        collectible = Object.GetInChildren<Collectible>(true);
        if (collectible != null)
        {
            collectible!.onShow.AddListener(m_Show ??= OnShow);
            collectible.onHide.AddListener(m_Hide ??= OnHide);
        }
        SetWorldMaterial();
    }

    protected override void OnDisabled()
    {
        if (collectible == null) return;
        if (m_Show is not null) collectible!.onShow.RemoveListener(m_Show);
        if (m_Hide is not null) collectible!.onHide.RemoveListener(m_Hide);
    }

    public void OnShow() => SetMaterialForAll(uiMaterial);
    public void OnHide() => SetMaterialForAll(worldMaterial);
    public void SetWorldMaterial() => SetMaterialForAll(worldMaterial);

    public void SetMaterialForAll(Material? material)
    {
        if (material == null) return;
        foreach (var image in images)
            if (image != null) image!.color = material!.Color;
    }
}
