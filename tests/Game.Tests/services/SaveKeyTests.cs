/*
 * Checks how the objects of a scene get the numbers that make up their save keys. The tests build
 * objects through Keyed, step the host and then ask the KeyHolder for each number or read Key from
 * the component itself. Scenes, the active scene and the log are shared static state, so a test
 * creates its TestData and HeadlessHost before anything else.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.services;

public class SaveKeyTests
{
    /// <summary>
    /// The stored number and the parent are set before the SaveKey component is added, so the
    /// component starts on a finished object. A stored 0 reserves nothing: several objects left at
    /// 0 end up with different numbers.
    /// </summary>
    static SaveKey Keyed(string name, Transform? parent = null, int stored = 0)
    {
        var o = new SceneObject(name) { SaveKey = stored };
        if (parent is not null) o.Transform.SetParent(parent, false);
        return o.Add<SaveKey>();
    }

    [Fact]
    public void Numbers_are_the_lowest_free_and_the_list_stays_sorted()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var holder = new SceneObject("Keys").Add<KeyHolder>();
        var keys = Enumerable.Range(0, 4).Select(i => Keyed("item " + i)).ToList();
        host.Step();
        EngineObject.DestroyNow(keys[2].Object);          // pairs 0, 1 and 3
        var late = Keyed("late");
        host.Step();
        // The late object fills the gap at 2 instead of taking 4, and its pair is sorted in
        // between 1 and 3.
        Assert.Equal(2, holder.GetKey(late));
        Assert.Equal(new[] { 0, 1, 2, 3 }, holder.Pairs.Select(p => p.Key));

        holder.Register(late);                             // twice: still one pair
        Assert.Equal(4, holder.Pairs.Count);

        EngineObject.DestroyNow(keys[1].Object);
        var next = Keyed("next");
        host.Step();
        Assert.Equal(1, holder.GetKey(next));
        // The destroyed key is no longer found, although its old number 1 is in use again by
        // another object.
        Assert.Equal(-1, holder.GetKey(keys[1]));
    }

    [Fact]
    public void The_key_names_the_active_scenes_path_and_the_number()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var level = Runtime.NewScene("TestLevel1", "assets/Scenes/TestLevel1.scene.json");
        Runtime.SetActiveScene(level);
        new SceneObject("Keys").Add<KeyHolder>();
        var keys = Enumerable.Range(0, 6).Select(i => Keyed("item " + i)).ToList();
        host.Step();
        // The word "item" belongs to the key's format and the 5 is the number; neither comes from
        // the object's name.
        Assert.Equal("Scene assets/Scenes/TestLevel1.scene.json item 5", keys[5].Key);

        Runtime.SetActiveScene(Runtime.NewScene("Empty", "assets/Scenes/Empty.scene.json"));
        // The path is looked up when Key is read, so the same component gives another key once
        // another scene is active, while its number stays.
        Assert.Equal("Scene assets/Scenes/Empty.scene.json item 5", keys[5].Key);
    }

    [Fact]
    public void Numbers_stored_with_the_scene_are_kept_and_new_objects_take_the_free_ones()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var root = new SceneObject("Level");
        root.SetActive(false);                             // built whole, then woken, as a loaded scene is
        var holder = root.Add<KeyHolder>();
        var crate = Keyed("crate", root.Transform, stored: 2);
        var door = Keyed("door", root.Transform, stored: 1);
        var fresh = Keyed("fresh", root.Transform);
        var twin = Keyed("twin", root.Transform, stored: 2);
        root.SetActive(true);
        host.Step();

        // Crate and door keep 2 and 1, fresh takes the lowest free number 0, and twin, whose 2 is
        // taken, moves on to 3.
        Assert.Equal((2, 1, 0, 3), (holder.GetKey(crate), holder.GetKey(door), holder.GetKey(fresh), holder.GetKey(twin)));
        Assert.Contains("Save key 2 is used by both crate and twin", Assert.Single(Log.Lines).Text);
    }

    [Fact]
    public void Without_a_key_holder_the_number_is_minus_one()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var a = Keyed("a");
        Keyed("b");
        host.Step();
        Assert.EndsWith(" item -1", a.Key);
        // Two objects lack a holder, yet only one error is logged.
        Assert.Equal(1, Log.ErrorCount);
    }
}
