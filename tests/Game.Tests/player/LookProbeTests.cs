/*
 * Checks what the player's eyes pick out as the object looked at and what is announced through
 * OnGetInteractionObject. Most tests build a Stage, put boxes carrying an Item in the line of
 * sight, step the fixture, then compare the eyes' GetLookItem with the Heard list. Announcements
 * come on a change of object, not on each frame, so the exact contents and length of Heard matter,
 * and a null entry stands for nothing usable in view. The last test repeats the trigger case in
 * the loaded level, with a trader and a guard.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Input;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachineDialogueSystem;

namespace Fallow.Game.Tests.player;

public class LookProbeTests
{
    /// <summary>
    /// A stand-alone interaction object: Usable decides its answer to CanInteract, and Seen counts
    /// the calls of OnSeenByPlayer, so a test can tell being seen from being offered.
    /// </summary>
    sealed class Item : Behaviour, InteractionObject
    {
        public bool Usable = true;
        public int Seen;
        public void OnUse(Player player) { }
        public Fallow.Engine.Rendering.Sprite? GetSprite => null;
        public string? GetName => Object.Name;
        public bool CanInteract(Player player) => Usable;
        public void OnSeenByPlayer() => Seen++;
    }

    /// A stage with an item on a post in front of the player's eyes, and the announcements it hears.
    sealed class Stage : IDisposable
    {
        public readonly PlayerFixture Fixture = new();
        public readonly List<InteractionObject?> Heard = new();
        /// <summary>
        /// The box is centred on the line of sight at height 1.68 and is 0.2 deep, so its near face
        /// lies 0.1 before z: an item made at 1.8 is struck at 1.7.
        /// </summary>
        public Item Make(string name, float z)
        {
            var o = Fixture.Box(name, new Vector3(0, 1.68f, z), new Vector3(0.5f, 0.5f, 0.2f), isStatic: true);
            return o.Add<Item>();
        }
        /// <summary>
        /// Field initialisers run before this body, so the fixture is already set up when the
        /// listener is added and Heard starts with what the test itself causes.
        /// </summary>
        public Stage() => EventManager.Instance.OnGetInteractionObject += Heard.Add;
        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void Looking_from_one_object_to_another_announces_the_second_and_away_announces_none()
    {
        using var stage = new Stage();
        var near = stage.Make("Near", 1.5f);
        stage.Fixture.Step(2);
        Assert.Same(near, Assert.Single(stage.Heard));
        Assert.Same(near, stage.Fixture.Player.Object.Eyes!.GetLookItem());

        // The old object goes and the new one comes with no step between them. A step in the gap
        // would find nothing and add a null entry, which the comparison below rules out.
        EngineObject.DestroyNow(near.Object);
        var other = stage.Make("Other", 2f);
        stage.Fixture.Step(2);
        Assert.Equal(new InteractionObject?[] { near, other }, stage.Heard);   // no empty announcement between

        stage.Fixture.Player.Camera.SetRotation(new Vector2(0, 180));
        stage.Fixture.Step(2);
        Assert.Null(stage.Heard[^1]);
        // Two steps were run facing away, yet only one null was added.
        Assert.Equal(3, stage.Heard.Count);
    }

    [Fact]
    public void A_wall_in_front_or_a_refused_access_finds_nothing_and_a_refusing_object_is_announced_empty()
    {
        using var stage = new Stage();
        var item = stage.Make("Item", 1.8f);
        // The wall fills Z 1.4 to 1.6 and the item's near face is at 1.7, so the wall is struck
        // first.
        var wall = stage.Fixture.Box("Wall", new Vector3(0, 1.5f, 1.5f), new Vector3(2, 3, 0.2f), isStatic: true);
        stage.Fixture.Step(2);
        // Nothing had been looked at before, so there is no change to report and not even a null
        // is expected.
        Assert.Empty(stage.Heard);
        EngineObject.DestroyNow(wall);

        // The wall is gone by now, so the withdrawn access is all that keeps the item from being
        // found.
        EventManager.Instance.SendInventoryAccessStateChanged(false);
        stage.Fixture.Step(2);
        Assert.Empty(stage.Heard);
        EventManager.Instance.LevelReloadEnd();                   // access returns after every reload
        stage.Fixture.Step(2);
        Assert.Same(item, Assert.Single(stage.Heard));

        item.Usable = false;
        // Turning away and back makes the probe meet the item afresh, now that it refuses.
        stage.Fixture.Player.Camera.SetRotation(new Vector2(0, 180));
        stage.Fixture.Step(2);
        stage.Fixture.Player.Camera.SetRotation(new Vector2(0, 0));
        int seen = item.Seen;
        stage.Fixture.Step(3);
        Assert.Equal(seen + 3, item.Seen);                       // told it is seen, and refused, every frame
        Assert.Null(stage.Heard[^1]);
    }

    [Fact]
    public void While_zooming_nothing_is_looked_at_and_a_removed_pickup_is_dropped_at_once()
    {
        using var stage = new Stage();
        var item = stage.Make("Item", 2f);
        stage.Fixture.Step(2);
        var eyes = stage.Fixture.Player.Object.Eyes!;
        Assert.Same(item, eyes.GetLookItem());
        // The event is raised by hand and no step follows before the check, so the eyes must let
        // go inside the handler and not at their next look.
        EventManager.Instance.OnDestroyPickUpItem!(item);
        Assert.Null(eyes.GetLookItem());
        Assert.Null(stage.Heard[^1]);

        // The test has not destroyed the item's box, which is still straight ahead, so only the
        // zoom accounts for the empty result after two more steps.
        stage.Fixture.Player.WithoutWeaponRules().Bus.Zoom.TryStart();
        stage.Fixture.Step(2);
        Assert.Null(eyes.GetLookItem());
    }
    [Fact]
    public void A_plain_trigger_in_front_is_looked_through_and_a_trigger_that_is_an_interaction_object_is_found()
    {
        using var stage = new Stage();
        var item = stage.Make("Item", 1.8f);
        var sphere = new SceneObject("Alert sphere");
        // With radius 6 the sphere reaches from Z 12.5 down to 0.5: its surface lies between the
        // player at 0 and the item's face at 1.7.
        sphere.Transform.Position = new Vector3(0, 1.68f, 6.5f);
        var alert = sphere.Add<SphereCollider>();
        alert.Radius = 6;
        alert.IsTrigger = true;
        stage.Fixture.Step(2);
        // Proves the setting before the probe is judged: a ray that includes triggers meets the
        // sphere first, so finding the item means the sphere was passed over.
        Assert.True(Physics.Raycast(stage.Fixture.Player.Camera.Transform.Position, Vector3.UnitZ, out var first, 2, triggers: TriggerRule.Include));
        Assert.Same(alert, first.Collider);                      // the sphere is struck before the item
        Assert.Same(item, stage.Fixture.Player.Object.Eyes!.GetLookItem());

        // The zone spans Z 0.9 to 1.1, behind the sphere's surface but ahead of the item. It is a
        // trigger too, so what sets it apart from the sphere is the Item it carries.
        var zone = stage.Fixture.Box("Zone", new Vector3(0, 1.68f, 1f), new Vector3(1, 1, 0.2f), isStatic: true);
        zone.Get<BoxCollider>()!.IsTrigger = true;
        var entry = zone.Add<Item>();
        stage.Fixture.Step(2);
        Assert.Same(entry, stage.Fixture.Player.Object.Eyes!.GetLookItem());
    }
    [Fact]
    public void The_trader_inside_a_settlers_alert_sphere_is_looked_at_and_talked_to()
    {
        using var game = TestGame.Load("TestLevel1");
        Assert.True(game.RunUntil(() => Inventory.Instance != null && Inventory.Instance.IconsCount > 0, 3), "the inventory never showed its items");
        var weapons = game.Player.Object.weaponHolder;
        // H is sent only if a weapon is out and not yet hidden; the wait accepts either no weapon
        // in use or one in its hide state.
        if (weapons != null && weapons!.UsedWeapon != null && !weapons.UsedWeapon!.InHideState)
        {
            game.Press(Key.H);
            Assert.True(game.RunUntil(() => weapons.UsedWeapon == null || weapons.UsedWeapon!.InHideState, 3), "the weapon never went away");
        }
        // A settler 5 m behind the trader: the player, 7 m from it, looks at the trader through its 6 m sphere.
        var guard = game.Find("Settlement/Guard");
        // Guard at Z 27 and player at 20.2 stand 6.8 m apart, so the 6 m sphere begins about 0.8 m
        // ahead, within reach of the 2 m ray below.
        Assert.True(guard.Get<NavAgent>()!.Warp(new Vector3(32, 0, 27)));
        game.Player.TeleportTo(new Vector3(32, 0.02f, 20.2f), 0);
        game.Step(3);
        var eye = game.Player.Camera.Transform;
        var alert = guard.GetInChildren<AIIrritant>()!.Object.Get<SphereCollider>()!;
        Assert.True(Physics.Raycast(eye.Position, eye.Forward, out var first, 2, triggers: TriggerRule.Include));
        Assert.Same(alert, first.Collider);

        var trader = game.Find("Trading/Trader").Get<NPC>()!;
        Assert.Same(trader, EventManager.Instance.GetLookItem!());
        game.Press(Key.F).Step(3);
        Assert.True(DialogueWindowsManager.Instance!.GetDialogueWindow<MainDialogueWindow>()!.IsVisible);
        Assert.Empty(TestGame.Errors());
    }
}
