using System.Collections;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// A place on the map the avatar can travel to: it stops the avatar on its volume, asks in the transfer
/// dialogue and changes the level by the teleport beside it. Open and discovered states live in the save.
public class GlobalMapEntryPoint : Behaviour, ITriggerListener
{
    /// The pending visibility flag of an entry point.
    public sealed class OpenLocationStateSaver : GlobalMapStateRecord
    {
        public string id = "";
        public bool state = true;
        protected override string Key => id;
        protected override bool Value => state;
    }

    /// Raised when the list of discovered places may have changed.
    public static event Action? OnRebuildOpenLocationsList;

    public Transform? destianationPoint;
    public bool isOpenByDefault = true;
    public LocalizedStringBundle pointName = new();
    public LocalizedStringBundle description = new();
    [Transient] public bool isOpen, isVisible;

    public LocalizedStringBundle PointName => pointName;
    public LocalizedStringBundle Description => description;
    public bool IsOpen => isOpen;
    public bool IsVisible => isVisible;
    public Texture2D? Image { get { var t = Teleport; return t == null ? null : t!.Image; } }
    public Transform DestianationPoint => destianationPoint == null ? Transform : destianationPoint!;

    Teleport? Teleport { get { var t = Get<Teleport>(); return t == null ? null : t; } }

    /// The saved keys of a transfer: open, and discovered.
    public static string OpenKey(Transfer transfer) => transfer.Scene.ScenePath + transfer.Tag;
    public static string VisibilityKey(Transfer transfer) => OpenKey(transfer) + " visibility state";

    internal static void RaiseRebuild() => OnRebuildOpenLocationsList?.Invoke();

    protected override void OnStart() => StartRoutine(Starting());

    IEnumerator Starting()
    {
        yield return ItemDatabase.WaitUntilReady("The map's entry points read their states without an item database");
        var teleport = Teleport;
        if (teleport == null || !teleport!.Transfer.UseTag) yield break;
        var transfer = teleport.Transfer;
        isOpen = PlayerSaveManager.TryLoad(OpenKey(transfer), nameof(GlobalMapEntryPoint), out bool open) ? open : isOpenByDefault;
        if (PlayerSaveManager.TryLoad(VisibilityKey(transfer), nameof(GlobalMapEntryPoint), out bool visible))
        {
            isVisible = visible;
            RaiseRebuild();
        }
    }

    /// Marks the place discovered, from the next save on.
    public void OpenLocation()
    {
        isVisible = true;
        var teleport = Teleport;
        if (teleport == null) return;
        new OpenLocationStateSaver { id = VisibilityKey(teleport!.Transfer), state = true }.Register();
        RaiseRebuild();
    }

    public void TriggerEntered(Collider other)
    {
        if (SceneLoadManager.LevelLoading || !isOpen) return;
        var avatar = other.Get<GlobalMapCharacter>();
        if (avatar == null || !avatar!.IsReadyToTransfer) return;
        avatar.OnEnterEntryPoint();
        StartRoutine(Ask(avatar));
        RaiseRebuild();
    }

    IEnumerator Ask(GlobalMapCharacter avatar)
    {
        while (true)
        {
            var inventory = Inventory.Instance;
            if (inventory == null || !inventory!.isActive) break;
            yield return null;
        }
        if (avatar == null) yield break;
        var dialogue = FindFirst<GlobalMapTransferDialogue>();
        // Without a dialogue nothing could ever unlock the avatar, so it walks on.
        if (dialogue == null) { avatar.RestoreMovement(); yield break; }
        dialogue!.Show(this, () => StartRoutine(Travel(avatar)), avatar.RestoreMovement);
    }

    IEnumerator Travel(GlobalMapCharacter avatar)
    {
        yield return null;
        var teleport = Teleport;
        var player = Player.Instance;
        if (teleport != null && player != null) { teleport!.OnUse(player!); yield break; }
        // Nothing to travel with: said once, and the avatar walks on rather than stand locked.
        Engine.Platform.Log.Error("Can't travel from " + Object.Name + ": " + (teleport == null ? "it has no teleport" : "there is no player"));
        if (avatar != null) avatar.RestoreMovement();
    }
}

/// A volume in any level that opens (or closes) one entry point of the map from the next save on.
public class GlobalMapEntryPointOpenStateChanger : Behaviour, ITriggerListener
{
    public sealed class Saver : GlobalMapStateRecord
    {
        public SceneReference scene = new();
        public string tag = "";
        public bool newState = true;
        protected override string Key => scene.ScenePath + tag;
        protected override bool Value => newState;
    }

    public Saver info = new();

    public void TriggerEntered(Collider other) => info.Register();
}

/// A location object on the map, shown or hidden by its saved flag when the map loads.
public class GlobalMapLocation : Behaviour
{
    public const string Key = "Global map location state";

    public string id = "";
    public bool isOpenByDefault;

    protected override void OnStart() => StartRoutine(Starting());

    IEnumerator Starting()
    {
        yield return ItemDatabase.WaitUntilReady("The map's locations read their states without an item database");
        string key = Key + id;
        Object.SetActive(PlayerSaveManager.TryLoad(key, nameof(GlobalMapLocation), out bool open) ? open : isOpenByDefault);
    }
}

/// A volume on the map that discovers the entry points of its location when the avatar walks in.
public class GlobalMapLocationOpener : Behaviour, ITriggerListener
{
    readonly List<GlobalMapCharacter> charactersInside = new();

    public void TriggerEntered(Collider other)
    {
        var avatar = other.Get<GlobalMapCharacter>();
        if (avatar == null) return;
        charactersInside.Add(avatar!);
        StopAllRoutines();
        StartRoutine(Open());
    }

    public void TriggerExited(Collider other)
    {
        var avatar = other.Get<GlobalMapCharacter>();
        if (avatar != null) charactersInside.Remove(avatar!);
    }

    IEnumerator Open()
    {
        while (SceneLoadManager.LevelLoading) yield return null;
        if (charactersInside.Count == 0) yield break;
        var root = Transform;
        while (root.Parent != null) root = root.Parent!;
        foreach (var point in root.Object.GetAllInChildren<GlobalMapEntryPoint>(false)) point.OpenLocation();
    }
}

/// Sets a location's saved flag from the next save on, from designer hooks in any level.
public class LocationOpener : Behaviour
{
    public string locationID = "";
    public bool state = true;

    public void OpenLocation() => new LocationStateRecord { id = locationID, state = state }.Register();
}
