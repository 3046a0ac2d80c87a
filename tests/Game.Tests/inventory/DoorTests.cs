/*
 * Tests doors twice over: the shed door of the first location, used by a player who looks, presses
 * F and walks, and bare doors built by MakeDoor in a headless host with a fixed step. The level
 * test shows that the leaf really opens and blocks the way. The bare doors make the timing, the
 * lock and the saved state exact. In both, a use starts a swing, moveNow stays true until it ends,
 * and only then does State change.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.inventory;

public class DoorTests
{
    /// <summary>
    /// Heading in degrees from one point to another, seen from above: 0 looks along +Z and 90 along
    /// +X, hence X as the first argument of Atan2.
    /// </summary>
    static float Yaw(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180 / MathF.PI;

    [Fact]
    public void F_opens_the_closed_shed_door_which_lets_the_player_in_and_closes_it_which_then_blocks_the_way()
    {
        using var game = TestGame.Load("TestLevel1");
        var door = game.Find("Usables/ShedDoor").Get<Door>()!;
        var leaf = game.Find("Usables/ShedDoor/Leaf").Transform;
        door.Unlock();   // its keypad is another test's
        Assert.False(door.State);
        Assert.Equal(-12f, leaf.Position.X, 0.05f);                      // across the doorway
        Assert.InRange(leaf.Position.Z, 12.3f, 12.7f);

        // Standing at the marker is enough for the look check to pick the door; without that, F
        // would have nothing to use.
        var player = game.Player.TeleportTo(game.Find("ShedDoor"));
        game.Step(3);
        Assert.Same(door, EventManager.Instance.GetLookItem!());
        Assert.Equal("Shed door", game.Find("LevelServices/HUD/LookButton/Name").Get<Fallow.Engine.UI.Label>()!.Text);

        game.Press(Key.F).Step(3);
        Assert.True(door.moveNow);
        Assert.False(door.CanInteract(Player.Instance!));
        game.Run(1);
        Assert.True(door.State);
        // The closed leaf stands at X -12, so a smaller X means that it swung inwards.
        Assert.True(leaf.Position.X < -12.5f, $"the open leaf stands inside the shed at {leaf.Position}");
        game.Hold(Key.W).Run(1.5).Release(Key.W);
        Assert.True(player.Position.X < -13f, $"the open door let the player in only to {player.Position}");

        var spot = new Vector3(-13.8f, 0.05f, 13.2f);   // inside, clear of the swing
        // Faces the leaf where it stands now, open, since the look check has to hit it again from
        // inside.
        player.TeleportTo(spot, Yaw(spot, leaf.Position));
        game.Step(3);
        Assert.Same(door, EventManager.Instance.GetLookItem!());
        game.Press(Key.F).Step(3).Run(1);
        Assert.False(door.State);
        Assert.Equal(-12f, leaf.Position.X, 0.05f);

        player.TeleportTo(game.Find("ShedDoor"));
        // The same walk as before: with the door open it passed X -13, now it has to end short of
        // the leaf at -12.
        game.Step(2).Hold(Key.W).Run(1.5).Release(Key.W);
        Assert.True(player.Position.X > -11.7f, $"walked through the closed door to {player.Position}");
        Assert.Empty(TestGame.Errors());
    }

    /// <summary>
    /// A lock whose answer the test sets, and which counts how often the door asks.
    /// </summary>
    sealed class KeyLock : Behaviour, ILock
    {
        public bool Opens;
        public int Tries;
        public Fallow.Engine.Rendering.Sprite? Image => null;
        public bool TryOpen() { Tries++; return Opens; }
    }

    /// <summary>
    /// The object stays inactive while it is configured, so the door starts up with its fields
    /// already set. The closed state is set before configure runs, which can therefore override it.
    /// </summary>
    static Door MakeDoor(HeadlessHost host, Action<Door> configure)
    {
        var o = new SceneObject("Door");
        o.SetActive(false);
        var door = o.Add<Door>();
        o.Add<Fallow.Engine.Audio.SoundSource>();
        door.state = Door.STATE.Close;
        configure(door);
        o.SetActive(true);
        host.Step();
        return door;
    }

    static float Yaw(Door door) => Rotations.ToEuler(door.Transform.Rotation).Y;

    [Fact]
    public void A_swing_takes_the_angle_over_the_speed_in_game_seconds_and_a_use_meanwhile_does_nothing()
    {
        using var host = new HeadlessHost(0.05f);
        // 90 degrees at 90 degrees a second take one second: still moving after 0.5, finished
        // after 1.1. The use in between must not turn it round or lengthen the swing.
        var door = MakeDoor(host, d => { d.rotationAngle = 90; d.moveSpeed = 90; d.direction = Door.DIRECTION.Backward; });
        Assert.Equal(0, Yaw(door), 3);
        door.Open();
        host.RunSeconds(0.5);
        Assert.True(door.moveNow);
        door.OnUse(null!);                          // ignored while it swings
        host.RunSeconds(0.6);
        Assert.False(door.moveNow);
        Assert.True(door.State);
        Assert.Equal(90, Yaw(door), 2);             // backward: the other side of the forward swing's -90

        // Open works as a toggle, so a second call on an open door closes it.
        door.Open();
        host.RunSeconds(1.1);
        Assert.False(door.State);
        Assert.Equal(0, Yaw(door), 2);
    }

    [Fact]
    public void A_locked_door_asks_its_lock_and_keeps_its_states_in_the_save_store()
    {
        using var data = new services.TestData();
        using var host = new HeadlessHost(0.05f);
        var refused = new Fallow.Engine.Audio.SoundClip("rattle", new float[4410]);
        // The high speed lets a swing finish well within the half second run below.
        var door = MakeDoor(host, d => { d.key = "cellar"; d.lockState = Door.LockState.Locked; d.cantOpenSound = refused; d.moveSpeed = 900; });
        var doorLock = door.Object.Add<KeyLock>();

        door.OnUse(null!);
        // A refusal costs one try, starts no swing and leaves the door locked; only the sound
        // tells the player.
        Assert.Equal((1, false, true), (doorLock.Tries, door.moveNow, door.IsLocked));
        Assert.True(door.Get<Fallow.Engine.Audio.SoundSource>()!.IsPlaying);

        doorLock.Opens = true;
        door.OnUse(null!);                          // unlocks and starts opening in one use
        Assert.False(door.IsLocked);
        Assert.True(door.moveNow);
        EventManager.Instance.SaveGame();           // saved mid-swing: the state it had before
        host.RunSeconds(0.5);
        Assert.True(door.State);

        // No step is run after loading, so the zero angle shows that the leaf is put in place
        // directly and the swing is not played back.
        EventManager.Instance.LoadGame();           // back to closed and unlocked, at once
        Assert.Equal((false, false, false), (door.State, door.IsLocked, door.moveNow));
        Assert.Equal(0, Yaw(door), 2);
        // The save key is a fixed text followed by the door's key, here "cellar", so two doors
        // with the same key would share one state.
        var saved = PlayerSaveManager.LoadSave<Door.DoorState>("State of the door cellar")!;
        Assert.Equal((true, false), (saved.isLockOpened, saved.isDoorOpened));
    }
}
