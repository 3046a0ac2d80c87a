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

    // The drop made ready at wake: the item's copy and an inactive pickup that nothing lists, saves or finds
    // until the death switches it on, so that a death in a fight makes neither.
    WeaponItem? readyItem;
    PickUpItem? readyPickup;

    protected override void OnWake()
    {
        gun = GetInParents<Drelmak.GunScript>(includeInactive: true);
        health = GetInParents<Drelmak.HealthScript>(includeInactive: true);
        PrepareDrop(quiet: true);
    }

    // A level opened before the item database is ready has no catalogue at wake; its starts may find one.
    protected override void OnStart()
    {
        if (readyPickup == null) PrepareDrop(quiet: true);
    }

    // An unused drop goes with its owner; a used one lies in the scene on its own.
    protected override void OnDestroyed() => ForgetReadyDrop();

    public void OnAiDied(bool isLoading)
    {
        Object.SetActive(false);
        // A character dead in the save dropped its weapon then; the brain's notice does not say so itself.
        if (isLoading || health != null && health!.IsLoadingDeath)
        {
            ForgetReadyDrop();
            return;
        }
        if (readyPickup == null) PrepareDrop(quiet: false);
        var copy = readyItem;
        var pickup = readyPickup;
        readyItem = null;
        readyPickup = null;
        if (copy is null || pickup == null) return;
        if (gun != null && copy.Ammo is not null) copy.Ammo.StoreCount(gun!.CurrentBulletsUntilReload);
        // Switched on where the template stands, then moved, as a copy made now would be.
        var placed = pickup!.Object.Transform.Root.Object;
        placed.SetActive(true);
        pickup.Initialize(copy);
        var manager = PickUpManager.Instance;
        if (manager != null) manager!.RegisterPickupItem(pickup);
        var at = location != null ? location! : Transform;
        placed.Transform.Position = at.Position;
        placed.Transform.Rotation = at.Rotation;
    }

    // The item's copy (its rounds set at the death) and an inactive copy of its pickup's template at the
    // template's own pose, whose attachment parts already read the item. Nothing when the catalogue does not
    // have the weapon or its template can't be placed; a death that finds nothing ready tries again and says why.
    void PrepareDrop(bool quiet)
    {
        // Asked for early the catalogue says so in an error line: made ready ahead, the drop only waits for it.
        var database = ItemDatabase.Instance;
        if (quiet && (database == null || !database!.CatalogueReadable)) return;
        if (gunItem.Record is not WeaponItem record)
        {
            if (!quiet) Log.Warning($"{Object.Name} drops nothing: \"{gunItem.PrefabName}\" names no weapon of the catalogue");
            return;
        }
        var copy = gun != null ? record.CopyLoaded(0) : (WeaponItem)record.Copy();
        var template = ObjectManager.Instance.GetLoadedPrefab(copy.PickUpPath);
        if (template == null)
        {
            if (!quiet && ObjectManager.IsResourcePath(copy.PickUpPath ?? "")) Log.Error("Can't load GameObject at path: " + copy.PickUpPath);
            return;
        }
        if (template!.GetInChildren<PickUpItem>(true) == null)
        {
            if (!quiet) Log.Error("The pickup template has no PickUpItem: " + copy.PickUpPath);
            return;
        }
        var placed = EngineObject.SpawnInactive(template, template.Transform.Position, template.Transform.Rotation);
        readyPickup = placed.GetInChildren<PickUpItem>(true);
        readyItem = copy;
        // The parts read the item's attachments as they start; the first read makes the item's record of them.
        foreach (var part in placed.GetAllInChildren<PickupAttachment>(true)) part.ShouldBeActiveOnItem(copy);
    }

    void ForgetReadyDrop()
    {
        if (readyPickup != null) Destroy(readyPickup!.Object.Transform.Root.Object);
        readyPickup = null;
        readyItem = null;
    }
}
