using System.Collections;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The single store of the pickups of the scene being played: it places a scene's pickups from the item
/// database, keeps the live list (placed, dropped and registered pickups) and stores that list back per scene
/// name. One per game, kept across scene loads.
public class PickUpManager : Behaviour
{
    /// Items that are neither placed from the database nor stored: entries hold the item's pickup path.
    public List<ItemReference> itemsToIgnoreOnLoad = new();

    static PickUpManager? instance;
    readonly List<PickUpItem> pickUpItems = new();
    Action<InteractionObject>? m_UpdatePickUpList;
    bool duplicate;
    bool placedAtStart;

    /// The single manager.
    public static PickUpManager? Instance => instance;

    /// The live pickups of the current scene, in the order they joined.
    public IReadOnlyList<PickUpItem> PickUpItems => pickUpItems;

    protected override void OnWake()
    {
        if (instance != null && instance != this)
        {
            duplicate = true;
            Destroy(Object);
            return;
        }
        instance = this;
        KeepAcrossLoads(Transform.Root.Object);
    }

    protected override void OnEnabled()
    {
        if (duplicate) return;
        EventManager.Instance.OnDestroyPickUpItem += m_UpdatePickUpList ??= UpdatePickUpList;
    }

    protected override void OnDisabled()
    {
        if (m_UpdatePickUpList is not null) EventManager.Instance.OnDestroyPickUpItem -= m_UpdatePickUpList;
    }

    // Until scene loading places each scene's pickups, the level the game starts on gets its own once the item
    // database is ready.
    protected override void OnStart()
    {
        if (!duplicate) StartRoutine(PlaceStartLevel());
    }

    IEnumerator PlaceStartLevel()
    {
        var endOfFrame = Wait.EndOfFrame;
        while (true)
        {
            var database = ItemDatabase.Instance;
            if (database != null && database!.Ready) break;
            yield return endOfFrame;
        }
        if (placedAtStart) yield break;
        placedAtStart = true;
        CreatePickUpItems(Scenes.ActiveName, false);
    }

    /// The folder of the pickup templates the item database names.
    const string TemplateFolder = "Items/Pickups";

    /// Reads every pickup template while a scene loads, so that placing the level's pickups reads no file and
    /// needs no collection before it (a host with a loading time to spend calls it).
    public static void LoadTemplates() => Fallow.Engine.Resources.Assets.LoadAll<Fallow.Engine.Content.Template>(TemplateFolder);

    /// Reads the scene's pickups from the catalogue once and drops them, while a scene loads: the placing after
    /// it then finds the database's code compiled, its library started and its item readers built. It reads only
    /// the catalogue and changes nothing; before the catalogue is first written it does nothing.
    public static void ReadCatalogueOnce(string sceneName)
    {
        if (Files.Exists(ItemDatabase.DefaultDatabasePath)) SQLite.Instance.GetPickUp(sceneName, true);
    }

    /// Places the level the game starts on its pickups now, while it loads, once the item database has prepared
    /// its files (see ItemDatabase.PrepareWhileLoading): the same pickups at the same poses as the placing that
    /// waits for Ready, which then finds them placed. False when there is nothing to place yet (no manager, or
    /// files not prepared), and the placing is left to the first frame that finds the database ready.
    public static bool PlaceStartLevelWhileLoading()
    {
        var manager = instance;
        if (manager == null || manager!.duplicate) return false;
        if (manager.placedAtStart) return true;
        if (!ItemDatabase.PrepareWhileLoading()) return false;
        manager.placedAtStart = true;
        manager.CreatePickUpItems(Scenes.ActiveName, false);
        return true;
    }

    /// Places the scene's pickups, with a progress line naming the scene.
    public void CreatePickUpItems(string sceneName, bool useDefault)
    {
        Log.Info("Start to put pickups for " + sceneName);
        CreatePickUp(sceneName, useDefault);
    }

    /// Places the scene's pickups from the item database at their stored poses. Every body stays kinematic until
    /// the last pickup is placed, then all are released together. A row whose template is missing, or lacks its
    /// rigid body or its pickup component, is an error line naming the path and is skipped.
    public void CreatePickUp(string sceneName, bool useDefault)
    {
        Log.Info("Pickup manager: On start to put pickups");
        Log.Info("Start getting items");
        var rows = SQLite.Instance.GetPickUp(sceneName, useDefault);
        Log.Info("Start putting items");
        var bodies = new List<RigidBody>(rows.Count);
        // Each template is loaded once for the whole placing, after a single garbage collection.
        var templates = ObjectManager.Instance.GetPrefabs(rows.Select(r => r.Item.PickUpPath));
        var checkedPaths = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var row in rows)
            {
                var item = row.Item;
                if (item is null)
                {
                    Log.Error("SQLite Empty PickUp");
                    continue;
                }
                if (IsIgnored(item)) continue;
                var template = Placeable(templates, checkedPaths, item.PickUpPath);
                if (template == null) continue;
                var placed = EngineObject.Spawn(template!, row.Position, row.Rotation);
                var body = placed.GetInChildren<RigidBody>(true)!;
                body.IsKinematic = true;
                bodies.Add(body);
                placed.Transform.SetPositionAndRotation(row.Position, row.Rotation);
                var pickup = placed.Get<PickUpItem>()!;
                pickup.Initialize(row.Id, item);
                RegisterPickupItem(pickup);
            }
        }
        finally
        {
            foreach (var body in bodies)
                if (body != null) body.IsKinematic = false;
        }
        Log.Info("End of pickup creation");
    }

    // The template at the pickup path when it can be placed: it exists, has a rigid body and a pickup component on
    // its root. None otherwise, with an error line the first time the path is met.
    static SceneObject? Placeable(Dictionary<string, SceneObject?> templates, HashSet<string> checkedPaths, string? path)
    {
        string key = path ?? "";
        var template = templates.GetValueOrDefault(key);
        string? fault = template == null ? "there is no template"
            : template!.Get<PickUpItem>() == null ? "the template has no PickUpItem on its root"
            : template.GetInChildren<RigidBody>(true) == null ? "the template has no rigid body"
            : null;
        if (fault is null) return template;
        if (checkedPaths.Add(key)) Log.Error($"Can't place the pickup {path}: {fault}");
        return null;
    }

    /// A new pickup object for an item being dropped, in the live list with the id -1; none when there is no
    /// item, no template or no pickup component. The caller places and throws it.
    public PickUpItem? GetPickUp(BaseItem? item)
    {
        if (item is null) return null;
        var placed = ObjectManager.Instance.GetObject(item.PickUpPath);
        if (placed == null) return null;
        var pickup = placed!.GetInChildren<PickUpItem>(true);
        if (pickup == null)
        {
            Log.Error("The pickup template has no PickUpItem: " + item.PickUpPath);
            Destroy(placed);
            return null;
        }
        pickup!.Initialize(item);
        RegisterPickupItem(pickup);
        return pickup;
    }

    /// Adds a pickup to the live list unless it is there already.
    public void RegisterPickupItem(PickUpItem item)
    {
        if (item == null || pickUpItems.Contains(item)) return;
        pickUpItems.Add(item);
    }

    /// Stores the live pickups as the scene's pickups and keeps the list; false when nothing was stored.
    public bool SavePickUpItems(string sceneName) => UpdatePickUpData(sceneName, false);

    /// Stores the live pickups as the scene's pickups, then empties the list; false when nothing was stored.
    public bool RemovePickUpItems(string sceneName) => UpdatePickUpData(sceneName, true);

    /// Replaces the scene's stored pickups by the live ones not ignored, in one transaction: when none is left
    /// the scene gets the empty-scene row, so its default pickups don't come back; a failure keeps the old rows.
    /// False when nothing was stored.
    public bool UpdatePickUpData(string? loadedSceneName, bool clearCurrent)
    {
        if (string.IsNullOrEmpty(loadedSceneName))
        {
            Log.Error("Empty scene Name");
            return false;
        }
        pickUpItems.RemoveAll(p => p == null);
        var stored = pickUpItems.Where(p => p.Item is not null && !IsIgnored(p.Item)).ToList();
        bool done = SQLite.Instance.ReplacePickUp(loadedSceneName!, stored);
        if (clearCurrent) pickUpItems.Clear();
        return done;
    }

    /// A pickup that goes leaves the live list.
    public void UpdatePickUpList(InteractionObject obj)
    {
        if (obj is PickUpItem pickup) pickUpItems.Remove(pickup);
    }

    bool IsIgnored(BaseItem item)
    {
        foreach (var entry in itemsToIgnoreOnLoad)
            if (entry is not null && string.Equals(entry.PrefabName, item.PickUpPath, StringComparison.Ordinal)) return true;
        return false;
    }
}
