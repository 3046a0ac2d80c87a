/*
 * Follows templates and hooks from asset to live object. The template tests place or instantiate a
 * crate, act on the copy, and then check that the shared prototype has not changed. The hook tests
 * fix the order of calls (bound operations first, then listeners), what happens when the listener
 * list changes or a target is destroyed, and what a copy inherits. Tests that provoke errors
 * silence the console and read the messages from the log instead.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Content;

public class TemplateTests
{
    [Fact]
    public void A_template_placed_in_a_scene_takes_its_overrides_and_its_hooks_fire_into_the_copy()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        Log.Clear();
        Scenes.Load("Fixture");
        // Single also proves that the template's prototype is not found beside the placed copy.
        var crate = EngineObject.FindAll<Crate>().Single();
        var o = crate.Object;
        Assert.Equal(("Crate1", "Loot", 3, 3), (o.Name, o.Tag, o.Layer, o.SaveKey));
        Assert.Equal(new Vector3(4, 0, 0), o.Transform.Position);
        Assert.Equal(9, crate.contents);
        var lid = o.Transform.Find("Lid")!.Object;
        Assert.Same(lid, crate.lid);                     // re-pointed into the copy, not the template
        Assert.Equal("Lid", lid.Tag);
        Assert.NotNull(lid.Get<Recorder>());

        // Break only invokes onBreak. The counter and the closed lid are the work of the
        // template's bindings, so both show that those now point into the copy.
        crate.Break();
        Assert.Equal(1, crate.broken);
        Assert.False(lid.ActiveSelf);
        // Loads the same template again to check that breaking the copy left the prototype's lid
        // active and its counter at zero.
        var prototype = Assets.Load<Template>("Props/Crate")!;
        Assert.True(prototype.Root.Transform.Find("Lid")!.Object.ActiveSelf);
        Assert.Equal(0, prototype.Get<Crate>()!.broken);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_template_built_on_another_instantiates_at_a_pose_under_a_parent_without_touching_the_prototype()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        var big = Assets.Load<Template>("Props/BigCrate")!;
        Assert.Equal(20, big.Get<Crate>()!.contents);
        Assert.False(big.Root.ActiveInHierarchy);        // dormant: never woken, never found
        // Even with the argument set to true the search finds nothing, so a loaded template's
        // prototype stays outside the live objects.
        Assert.Null(EngineObject.FindFirst<Crate>(true));

        var parent = new SceneObject("Shelf");
        parent.Transform.Position = new Vector3(0, 1, 0);
        // The pose is in world space although a parent is given: (5, 1, 0) less the parent's (0,
        // 1, 0) leaves the local position (5, 0, 0) asserted below.
        var copy = big.Instantiate(new Vector3(5, 1, 0), Quaternion.Identity, parent.Transform);
        var crate = copy.Get<Crate>()!;
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.Same(copy.Transform.Find("Lid")!.Object, crate.lid);

        // Breaking twice gives a count of 2 on the copy, against 0 on the prototype.
        crate.Break();
        crate.Break();
        Assert.Equal(2, crate.broken);
        Assert.Equal(0, big.Get<Crate>()!.broken);
        Assert.Single(EngineObject.FindAll<Crate>());
    }

    [Fact]
    public void Scene_hooks_call_each_bound_operation_with_its_constant_then_the_run_time_listeners()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        Log.Clear();
        Log.ToConsole = false;
        Scenes.Load("Fixture");
        var door = EngineObject.FindFirst<Door>()!;
        var lamp = door.lamp!;
        // The second listener throws. The third is there to show that one failure is logged and
        // does not stop the ones after it.
        door.onOpen.AddListener(() => lamp.calls.Add("listener"));
        door.onOpen.AddListener(() => lamp.Fail());
        door.onOpen.AddListener(() => lamp.calls.Add("after a failure"));
        door.Open();
        // The first six calls come from bindings in the fixture scene, each with its stored
        // constant, and the listeners follow in the order they were added.
        Assert.Equal(new[] { "SetLit(True)", "Brightness(0.75)", "Say(open)", "Point(Door)", "Count(3)", "Flicker", "listener", "after a failure" }, lamp.calls);
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("lamp broke"));

        lamp.calls.Clear();
        door.onMoved.Invoke(0.25f);                      // a binding without a constant gets the hook's argument
        Assert.Equal(new[] { "Brightness(0.25)" }, lamp.calls);
        // The switch is static, so it is turned back on for later tests.
        Log.ToConsole = true;
    }

    [Fact]
    public void Listeners_changed_during_an_invoke_count_from_the_next_and_bindings_to_destroyed_targets_are_skipped()
    {
        using var host = new HeadlessHost();
        var lamp = new SceneObject("Lamp").Add<Lamp>();
        var hook = new Hook<int>();
        Assert.True(hook.Bind(lamp, "Count"));
        Assert.True(hook.Bind(lamp, "Say", "hi"));
        Assert.True(hook.Bind(lamp.Object, "SetActive", false));
        // Declared before it is assigned so that first can capture the variable; it is read only
        // when first runs, by which time it holds the listener.
        Action<int>? second = null;
        Action<int> first = n => { lamp.calls.Add("first"); hook.AddListener(second!); };
        second = n => lamp.calls.Add("second");
        hook.AddListener(first);
        // The first listener adds the second while the hook is running, so the second is missing
        // from this round and appears in the next.
        hook.Invoke(7);
        Assert.Equal(new[] { "Count(7)", "Say(hi)", "first" }, lamp.calls);
        Assert.False(lamp.Object.ActiveSelf);
        // Removed before the next call, as it would otherwise add the second listener again.
        hook.RemoveListener(first);
        lamp.calls.Clear();
        hook.Invoke(8);
        // The lamp's object was switched off by the third binding, yet its operations are still
        // called: being inactive does not stop a binding, only being destroyed does.
        Assert.Equal(new[] { "Count(8)", "Say(hi)", "second" }, lamp.calls);

        Log.Clear();
        Log.ToConsole = false;
        // A failed Bind returns false and logs the reason. The message lists the forms it would
        // accept: no argument, or the hook's own Int32.
        Assert.False(hook.Bind(lamp, "Explode"));
        Assert.Equal(new[] { "Can't bind hook: Lamp (Lamp) has no operation Explode taking nothing or (Int32)" }, Log.Lines.Select(l => l.Text));
        Log.ToConsole = true;

        // The C# object and its calls list outlive the destruction, so the list can still be read.
        // Only one more "second" is added, with no Count or Say.
        EngineObject.DestroyNow(lamp.Object);
        hook.Invoke(9);                                  // nothing left to call; the listener still runs
        Assert.Equal(new[] { "Count(8)", "Say(hi)", "second", "second" }, lamp.calls);

        // One removed during the walk still runs in it; ones added meanwhile wait, wherever the hook keeps them.
        var plain = new Hook();
        var order = new List<string>();
        Action later = () => order.Add("later");
        // The first round gives "changer", "later", even though later has just been removed. The
        // second gives "changer", "added", and its newly added listener has to wait.
        plain.AddListener(() => { order.Add("changer"); plain.RemoveListener(later); plain.AddListener(() => order.Add("added")); });
        plain.AddListener(later);
        plain.Invoke();
        plain.Invoke();
        Assert.Equal(new[] { "changer", "later", "changer", "added" }, order);
        // The changer itself plus one "added" listener from each of the two rounds.
        Assert.Equal(3, plain.ListenerCount);
    }

    [Fact]
    public void Copies_of_live_objects_copy_bindings_but_not_run_time_listeners()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Door");
        var door = root.Add<Door>();
        var lamp = new SceneObject("Lamp").Add<Lamp>();
        lamp.Transform.SetParent(root.Transform);
        door.lamp = lamp;
        door.onOpen.Bind(lamp, "Flicker");
        door.onOpen.AddListener(() => lamp.calls.Add("listener"));
        // Spawning from a component copies its whole object with the lamp below it, and both the
        // lamp field and the binding are redirected to the copied lamp.
        var copy = EngineObject.Spawn(door);
        Assert.NotSame(lamp, copy.lamp);
        copy.Open();
        // Only the binding fired. The listener captured the original lamp, whose list stays empty,
        // so it was not carried over.
        Assert.Equal(new[] { "Flicker" }, copy.lamp!.calls);
        Assert.Empty(lamp.calls);
        Assert.Equal(0, copy.onOpen.ListenerCount);
    }
}
