using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On a character's weapon model: at death the model is hidden and the weapon is dropped as a pickup holding the
/// rounds the gun had left.
public class GunBehaviour : Behaviour, Drelmak.IAiDeathHandler
{
    public ItemReference gunItem = new();
    /// Where the dropped weapon lies.
    public Transform? location;
    [Transient] public Drelmak.GunScript? gun;

    [Transient] public Drelmak.HealthScript? health;

    protected override void OnWake()
    {
        gun = GetInParents<Drelmak.GunScript>(includeInactive: true);
        health = GetInParents<Drelmak.HealthScript>(includeInactive: true);
    }

    public void OnAiDied(bool isLoading)
    {
        Object.SetActive(false);
        // A character dead in the save dropped its weapon then; the brain's notice does not say so itself.
        if (isLoading || health != null && health!.IsLoadingDeath) return;
        if (gunItem.Record is not WeaponItem record)
        {
            Log.Warning($"{Object.Name} drops nothing: \"{gunItem.PrefabName}\" names no weapon of the catalogue");
            return;
        }
        var copy = gun != null ? record.CopyLoaded(gun!.CurrentBulletsUntilReload) : (WeaponItem)record.Copy();
        var manager = PickUpManager.Instance;
        // The pickup's template is read once and kept: a death is no time for a collection before a load.
        var placed = ObjectManager.Instance.GetLoadedObject(copy.PickUpPath);
        if (placed == null) return;
        var pickup = placed!.GetInChildren<PickUpItem>(true);
        if (pickup == null)
        {
            Log.Error("The pickup template has no PickUpItem: " + copy.PickUpPath);
            Destroy(placed);
            return;
        }
        pickup!.Initialize(copy);
        if (manager != null) manager!.RegisterPickupItem(pickup);
        var at = location != null ? location! : Transform;
        placed.Transform.Position = at.Position;
        placed.Transform.Rotation = at.Rotation;
    }
}
