/*
 * Checks how scene objects are found by a text id: directly through the registry, through a
 * SceneObjectReference that caches its answer, and through a TriggerCheck that holds such a
 * reference. Two types are called SceneObject, so the aliases keep the engine's object apart from
 * the component that carries the id. Registry.State tells a reference whether its cached answer
 * may be out of date.
 */
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;
using RegistryId = Fallow.Game.WorldMachine.SceneObject;

namespace Fallow.Game.Tests.worldmachine;

public class SceneObjectRegistryTests
{
    static EngineSceneObject Registered(string name, string id, Scene? scene = null)
    {
        var o = new EngineSceneObject(name, scene);
        // The id is a private field, so it is set by reflection and found by its name as text;
        // renaming the field breaks this at run time, not when compiling.
        typeof(RegistryId).GetField("id", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(o.Add<RegistryId>(), id);
        return o;
    }

    [Fact]
    public void References_find_registered_objects_inactive_ones_too_and_look_again_only_when_the_registry_changed()
    {
        using var host = new WorldMachineHost();
        var door = Registered("Door", "door");
        var hidden = Registered("Hidden", "hidden");
        hidden.SetActive(false);
        var reference = new SceneObjectReference("door");
        Assert.Same(door, reference.Object);
        Assert.Same(hidden, RegistryId.GetObject("hidden"));
        Assert.Null(RegistryId.GetObject(""));
        Assert.Null(RegistryId.GetObject("nobody"));

        int state = RegistryId.State;
        EngineObject.DestroyNow(door);
        // Destroying an object does not change State, so the reference has no cause to look again,
        // and its cached object itself must read as gone.
        Assert.Equal(state, RegistryId.State);
        Assert.True(reference.Object == null);   // the cached answer reads as absent
    }

    [Fact]
    public void After_a_level_is_replaced_old_references_read_absent_and_new_ones_resolve()
    {
        using var host = new WorldMachineHost();
        Scenes.Load("WorldMachineDemo");
        var first = new SceneObjectReference("WorldMachineDemo/Zone").Object;
        Assert.Equal("Zone", first!.Name);

        Scenes.Load("Empty");
        var reference = new SceneObjectReference("WorldMachineDemo/Zone");
        // Asked once while the level is away, so the same reference must later give up this absent
        // answer when the level is loaded again.
        Assert.True(reference.Object == null);

        Scenes.Load("WorldMachineDemo");
        var again = reference.Object;
        Assert.True(again != null);
        // The second load builds a new Zone under the same id, so an object held from the first
        // load is not the one now found.
        Assert.NotSame(first, again);
    }

    [Fact]
    public void The_keeper_is_made_at_engine_start_and_kept_across_loads()
    {
        using var host = new WorldMachineHost();
        // Single also fails on a second keeper, so this checks that exactly one was made.
        var keeper = Runtime.KeptScene.Roots.Single(o => o.Name == "Scene objects keeper");
        Assert.True(keeper.Hidden);
        Assert.NotNull(keeper.Get<RegistryId.SceneObjectsKeeper>());
    }

    [Fact]
    public void A_trigger_check_answers_by_who_is_inside()
    {
        using var host = new WorldMachineHost();
        var zone = Registered("Zone", "zone");
        zone.Add<Utility.Trigger>();
        var graph = StateMachine.CreateStateMachine<StateMachine>();
        var check = graph.CreateStateMachineObject<TriggerCheck>()!;
        check.trigger.id = "zone";
        var inverted = graph.CreateStateMachineObject<TriggerCheck>()!;
        inverted.trigger.id = "zone";
        inverted.invert = true;
        var missing = graph.CreateStateMachineObject<TriggerCheck>()!;
        missing.trigger.id = "nowhere";
        missing.invert = true;

        Assert.False(check.IsSatisfied);
        Assert.True(inverted.IsSatisfied);
        // Nobody is inside, so the plain check is false and the inverted one true. A trigger that
        // can't be found gives false even with invert set, so a wrong id can't satisfy an inverted
        // check.
        Assert.False(missing.IsSatisfied);
        Assert.Equal(50, check.Complexity);
    }
}
