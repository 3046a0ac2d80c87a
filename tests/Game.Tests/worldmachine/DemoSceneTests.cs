using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.services;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

/// The level-logic sample: a zone that switches the lamp on once someone has stood in it for two seconds.
public class DemoSceneTests
{
    static Engine.Scene.SceneObject Find(string name) => Runtime.ActiveScene.Roots.First(o => o.Name == name);

    [Fact]
    public void The_lamp_comes_on_after_two_seconds_in_the_zone_and_stays_on_after_a_load()
    {
        using var data = new TestData();
        using (var host = new WorldMachineHost())
        {
            Assert.NotNull(Scenes.Load("WorldMachineDemo"));
            var lamp = Find("Lamp");
            var walker = Find("Walker");
            host.Run(3);
            Assert.False(lamp.ActiveSelf);                       // the graph's first node switched it off

            walker.Transform.Position = new Vector3(0, 1, 5);    // into the zone
            host.RunSeconds(1);
            walker.Transform.Position = new Vector3(0, 1, -5);   // out again before two seconds
            host.RunSeconds(0.5);
            walker.Transform.Position = new Vector3(0, 1, 5);
            host.RunSeconds(1.5);
            Assert.False(lamp.ActiveSelf);                       // the two seconds started over
            host.RunSeconds(0.7);
            Assert.True(lamp.ActiveSelf);

            EventManager.Instance.SaveGame();
            Assert.Equal("Lamp lit", PlayerSaveManager.LoadSave<string>(StateMachineOwner.SaveKeyPrefix + "WorldMachineDemo"));
            Assert.Empty(WorldMachineHost.Errors());
        }

        PlayerSaveManager.Reload();
        using (var host = new WorldMachineHost())
        {
            Scenes.Load("WorldMachineDemo");
            host.RunSeconds(1);
            Assert.True(Find("Lamp").ActiveSelf);                // resumed at the lit node: the dark node never ran
            var owner = Find("Level logic").Get<StateMachineOwner>()!;
            var layer = owner.RuntimeStateMachine!.GetStateMachineObject<ActionsLayer>()!;
            Assert.Equal("Lit", layer.CurrentNode!.Name);
        }
    }
}
