using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Game.Utility;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

/// The level logic of the first location: the shed lamp comes on once the player has stood in the shed for
/// two seconds.
public class ShedLampTests
{
    [Fact]
    public void The_shed_lamp_comes_on_only_after_the_player_has_stood_inside_for_two_seconds()
    {
        using var game = TestGame.Load("TestLevel1");
        var lamp = game.Find("Shed/Lamp");
        Assert.NotNull(lamp.Get<Light>());
        var entered = new List<Collider>();
        game.Find("Shed/LampZone").Get<Trigger>()!.onEnter.AddListener(entered.Add);
        game.Run(1.5);                                          // the zone's checks have begun
        Assert.False(lamp.ActiveSelf);                          // the graph's first node switched it off

        // Open the door (it starts closed), walk in, stop a step inside, and leave before two seconds are up.
        game.Find("Usables/ShedDoor").Get<Door>()!.Unlock();   // its keypad is another test's
        var player = game.Player.TeleportTo(game.Find("ShedDoor"));
        game.Step(3).Press(Key.F).Step(3).Run(1).Hold(Key.W);
        Assert.True(game.RunUntil(() => player.Position.X < -13.5f, 5), $"did not get into the shed: {player.Position}");
        Assert.Contains(player.Motor.CharacterController!, entered);
        game.Release(Key.W).Run(0.6);
        player.TeleportTo(game.Find("ShedDoor"));
        game.Run(2.5);
        Assert.False(lamp.ActiveSelf);                          // left before the two seconds were up

        // In again: the two seconds start over and the lamp comes on after them.
        player.TeleportTo(new System.Numerics.Vector3(-15, 0.05f, 12.5f));
        game.Run(1.7);
        Assert.False(lamp.ActiveSelf);
        game.Run(0.5);
        Assert.True(lamp.ActiveSelf);

        player.TeleportTo(game.Find("ShedDoor"));
        game.Run(1);
        Assert.True(lamp.ActiveSelf);                           // stays on with the player gone
        EventManager.Instance.SaveGame();
        Assert.Equal("Lamp lit", PlayerSaveManager.LoadSave<string>(StateMachineOwner.SaveKeyPrefix + "TestLevel1/ShedLamp"));
        Assert.Empty(TestGame.Errors());
    }
}
