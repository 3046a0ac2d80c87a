/*
 * Feeds trigger contacts by hand to a ViewField and compares one ordered log of its own events and
 * the EventManager's. The field's events follow whether the player is inside, while the hub's
 * follow single contacts.
 */
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.ai;

public class ViewFieldTests
{
    [Fact]
    public void A_player_collider_entering_twice_is_one_player_but_two_hub_notices_and_other_layers_raise_nothing()
    {
        using var stage = new combat.CombatStage();
        var o = new SceneObject("Field");
        o.Add<SphereCollider>();
        var field = o.Add<ViewField>();
        Assert.Equal(15, o.Layer);
        Assert.True(field.Trigger!.IsTrigger);
        var log = new List<string>();
        field.onPlayerEnter += _ => log.Add("enter");
        field.onPlayerExit += _ => log.Add("exit");
        var events = EventManager.Instance;
        events.OnViewFieldEnter += (c, t) => log.Add("hub enter " + c.Name);
        events.OnViewFieldExit += (c, t) => log.Add("hub exit " + c.Name);
        var body = new SceneObject("Body") { Layer = zu_Layer.LocalPlayer }.Add<CapsuleCollider>();
        var crate = new SceneObject("Crate").Add<BoxCollider>();

        field.TriggerEntered(body);
        // The body is already inside, so this contact adds a hub notice but no second "enter".
        field.TriggerEntered(body);
        field.TriggerEntered(crate);
        field.TriggerExited(crate);
        // One exit is enough to put the player outside, although the body entered twice.
        field.TriggerExited(body);
        field.TriggerEntered(body);
        // Destroying the field with the body still inside raises the hub's exit but not
        // onPlayerExit, so the log ends on "hub exit Body".
        EngineObject.DestroyNow(o);

        Assert.Equal(new[] { "hub enter Body", "enter", "hub enter Body", "hub exit Body", "exit", "hub enter Body", "enter", "hub exit Body" }, log);
    }
}
