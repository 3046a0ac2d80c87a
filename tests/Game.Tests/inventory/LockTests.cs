/*
 * Opens locked doors on the loaded level and checks which key is taken, whether it is used up and
 * what the player is shown. The warehouse door is tried as a player would, by walking up and
 * pressing F. The finer rules are tested on doors built by LockedDoor, whose OnUse and GetSprite
 * are called directly. Give and Carried put keys into the inventory and count them around each
 * use. The office safe is opened with the code read from its note and typed on its keypad.
 */
using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.inventory;

/// Key locks on the first location: the warehouse back door, and doors made beside it with other keys.
public class LockTests
{
    const string WarehouseKey = "assets/Resources/Items/Pickups/QuestKey.object";
    const string TurretPass = "assets/Resources/Items/Pickups/TurretPass.object";

    static void Give(string path) => new AddItemToInventory { item = new ItemReference { PrefabName = path } }.OnEnter(null);

    /// <summary>
    /// Counts icons and not units, so a stack counts as one.
    /// </summary>
    static int Carried(string path) => Inventory.Instance!.GetIcons(false).Count(i => i.Item!.PickUpPath == path);

    [Fact]
    public void The_office_key_opens_the_warehouse_back_door_in_one_use_and_is_used_up()
    {
        using var game = InventoryLevel.Open();
        var door = game.Find("Lockups/BackDoor").Get<Door>()!;
        Assert.True(door.IsLocked);
        Assert.Contains(EngineObject.FindAll<PickUpItem>(), p => p.Item is not null && p.Item.PickUpPath == WarehouseKey);   // it lies in the office

        var spot = new Vector3(11f, 0.05f, 10.9f);   // inside, facing the door
        game.Player.TeleportTo(spot, 0);
        game.Step(3);
        Assert.Same(door, EventManager.Instance.GetLookItem!());
        // First try without the key: the door shows its locked text, rattles and stays where it
        // is.
        game.Press(Key.F).Step(3);
        Assert.Equal((string)door.lockedText, UIManager.Instance!.ShownText);
        Assert.Equal((true, false), (door.IsLocked, door.moveNow));
        Assert.True(door.Get<Fallow.Engine.Audio.SoundSource>()!.IsPlaying);   // the rattle

        Give(WarehouseKey);
        // A single step, so that the swing has begun but cannot have finished when it is checked.
        game.Press(Key.F).Step(1);
        Assert.Equal((false, true), (door.IsLocked, door.moveNow));
        Assert.Equal(0, Carried(WarehouseKey));
        Assert.Equal((string)game.Find("Lockups/BackDoor").Get<Lock>()!.onSuccessMessage, UIManager.Instance.ShownText);
        // The time scale is static, so it has to go back to 1 or the door would not finish its
        // swing below.
        Fallow.Engine.GameTime.Scale = 0;            // paused: the swing waits
        game.Run(1);
        Fallow.Engine.GameTime.Scale = 1;
        Assert.True(door.moveNow);
        // 0.9 seconds at 90 degrees a second is about 81 degrees. The 0.2 seconds after that carry
        // it past 90, and only then does State turn true.
        game.Run(0.9);
        Assert.False(door.State);                    // 90 degrees at 90 a second: still swinging
        game.Run(0.2);
        Assert.True(door.State);
        var leaf = game.Find("Lockups/BackDoor/Leaf").Transform.Position;
        // The player stands inside at Z 10.9, so a leaf beyond 12.5 has swung away from them.
        Assert.True(leaf.Z > 12.5f, $"the open leaf stands outside at {leaf}");
        Assert.Empty(TestGame.Errors());
    }

    /// <summary>
    /// A class, so that the listeners and the returned tuple share one object; plain numbers in the
    /// tuple would be copies that never change.
    /// </summary>
    sealed class Counter { public int Successes, Failures; }

    static (Door door, Lock doorLock, Counter counts) LockedDoor(Action<Lock> configure)
    {
        var o = new SceneObject("Test door");
        // The object stays inactive until key, texts and listeners are set, so door and lock do
        // not come to life half configured.
        o.SetActive(false);
        var door = o.Add<Door>();
        door.state = Door.STATE.Close;
        door.lockState = Door.LockState.Locked;
        door.moveSpeed = 900;
        door.lockedText = new LocalizedStringBundle(new[] { new LocalizedString("Locked here", Fallow.Engine.Platform.Language.English) });
        var doorLock = o.Add<Lock>();
        configure(doorLock);
        var counts = new Counter();
        doorLock.onSuccess.AddListener(() => counts.Successes++);
        doorLock.onFailure.AddListener(() => counts.Failures++);
        o.SetActive(true);
        return (door, doorLock, counts);
    }

    [Fact]
    public void The_main_key_goes_first_an_additional_key_raises_no_success_and_a_kept_key_must_still_be_carried()
    {
        using var game = InventoryLevel.Open();
        game.Step();
        var mainAndExtra = LockedDoor(l => { l.key = new ItemReference { PrefabName = WarehouseKey }; l.additionalKeys.Add(new ItemReference { PrefabName = TurretPass }); });
        // The empty reference comes before the pass on purpose: it must be passed over without
        // matching and without ending the search.
        var extraOnly = LockedDoor(l => { l.key = new ItemReference { PrefabName = WarehouseKey }; l.additionalKeys.Add(new ItemReference()); l.additionalKeys.Add(new ItemReference { PrefabName = TurretPass }); });
        var kept = LockedDoor(l => { l.removeKey = false; l.key = new ItemReference { PrefabName = WarehouseKey }; });
        game.Step();

        // One of each key serves all the doors, so the order below matters: the first door uses up
        // the warehouse key, which leaves the second with the pass alone and the third with
        // nothing.
        Give(WarehouseKey);
        Give(TurretPass);
        mainAndExtra.door.OnUse(null!);
        Assert.Equal((false, 1, 0), (mainAndExtra.door.IsLocked, mainAndExtra.counts.Successes, mainAndExtra.counts.Failures));
        Assert.Equal((0, 1), (Carried(WarehouseKey), Carried(TurretPass)));   // the main key was used up

        extraOnly.door.OnUse(null!);
        // An additional key unlocks the door and is used up, yet neither event is raised.
        Assert.Equal((false, 0, 0), (extraOnly.door.IsLocked, extraOnly.counts.Successes, extraOnly.counts.Failures));
        Assert.Equal(0, Carried(TurretPass));

        kept.door.OnUse(null!);                      // not carried: it stays locked
        Assert.Equal((true, 1), (kept.door.IsLocked, kept.counts.Failures));
        Assert.Equal("Locked here", UIManager.Instance!.ShownText);
        Give(WarehouseKey);
        kept.door.OnUse(null!);
        // With removeKey off the key is still carried after the door has opened.
        Assert.Equal((false, 1), (kept.door.IsLocked, Carried(WarehouseKey)));
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void The_lock_shows_the_carried_key_else_the_catalogue_icon_else_the_doors_own_icon()
    {
        using var game = InventoryLevel.Open();
        var pass = LockedDoor(l => { l.key = new ItemReference { PrefabName = TurretPass }; });
        var unknown = LockedDoor(l => { l.key = new ItemReference { PrefabName = "assets/Resources/Items/Pickups/NoSuchKey.object" }; });
        var own = new Fallow.Engine.Rendering.Sprite(new Fallow.Engine.Rendering.Texture2D(4, 4, "own"), new Fallow.Engine.Rendering.ScreenRect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        unknown.door.lockedIcon = own;
        game.Step();
        // Counted before the icon is first asked for, so that an IconItem made just to read its
        // picture would show up as a difference.
        int objects = EngineObject.FindAll<IconItem>(true).Count;

        var catalogue = pass.door.GetSprite;
        Assert.NotNull(catalogue);
        Assert.Equal(objects, EngineObject.FindAll<IconItem>(true).Count);   // read without making an icon
        Give(TurretPass);
        var carried = Inventory.Instance!.GetIcons(false).First(i => i.Item!.PickUpPath == TurretPass).Image!.sprite;
        Assert.Same(carried, pass.door.GetSprite);
        // This key is not in the catalogue and not carried, which leaves the door's own locked
        // icon.
        Assert.Same(own, unknown.door.GetSprite);
        pass.door.Unlock();
        Assert.Null(pass.door.GetSprite);            // an unlocked door without an open icon
    }
}

/// The office safe: its note shows the generated code, which typed on the safe's keypad opens it.
public class OfficeSafeTests
{
    [Fact]
    public void The_note_shows_the_safes_generated_code_that_opens_the_safe_backwards()
    {
        using var game = TestGame.Load("TestLevel1");
        InputState.MouseActsAsTouch = true;
        var safe = game.Find("Lockups/SafeDoor").Get<Door>()!;
        var code = safe.Get<RandomCodeProvider>()!.Code;
        // Four digits exactly, since each character is turned into the name of a keypad key
        // further down.
        Assert.Matches("^[0-9]{4}$", code);

        game.Player.TeleportTo(new Vector3(19.1f, 0.05f, 19.5f), -90);
        // The second value repeats the heading given to the player, so that body and camera face
        // the same way.
        game.Player.Camera.SetRotation(new System.Numerics.Vector2(20, -90));
        game.Step(3);
        Assert.Same(game.Find("Lockups/SafeNote").Get<Interactables.InteractableObject>(), EventManager.Instance.GetLookItem!());
        game.Press(Key.F).Step(3);
        var note = TestGame.Screen("Note")!.Get<MiniGames.NoteMinigame>()!;
        Assert.Equal("The safe code was changed again: " + code, note.text!.Text);
        game.Click(TestGame.Screen("Note")!.Transform.Find("Box/Close")!.Object);

        game.Player.TeleportTo(new Vector3(27.1f, 0.05f, 21.1f), 0);
        game.Player.Camera.SetRotation(new System.Numerics.Vector2(50, 0));
        game.Step(3);
        Assert.Same(safe, EventManager.Instance.GetLookItem!());
        game.Press(Key.F).Step(3);
        var keypad = TestGame.Screen("CodeLock")!;
        // The code is a string typed one character at a time, so a leading zero is pressed like
        // any other digit.
        foreach (var digit in code) game.Click(keypad.Transform.Find("Box/Key" + digit)!.Object);
        game.Click(keypad.Transform.Find("Box/Confirm")!.Object);
        // The lock gives way as soon as the code is confirmed; State follows only once the door
        // has swung, hence the wait.
        Assert.False(safe.IsLocked);
        game.Run(1.2);
        Assert.True(safe.State);
        var leaf = game.Find("Lockups/SafeDoor/Leaf").Transform.Position;
        // The player stands in front of the safe at Z 21.1, so a leaf below 21.9 has come towards
        // them, the other way round from the warehouse door.
        Assert.True(leaf.Z < 21.9f, $"the safe door swings out towards the room, its leaf at {leaf}");
        Assert.Empty(TestGame.Errors());
    }
}
