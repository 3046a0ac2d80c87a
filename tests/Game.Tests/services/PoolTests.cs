/*
 * Checks two object pools and the singleton base class. Pool keeps idle copies per template
 * instance and takes them back through ReturnToPool or a PoolReturner on the copy; zu_PoolManager
 * keeps them per template name, parents them to itself and may take back a copy still in use. The
 * tests create a HeadlessHost first, since the pools live in its scene, and step or run it
 * wherever start code, delays or engine destruction must take effect. An engine object used as a
 * condition is false once it has been destroyed, which is how the tests tell returned copies from
 * dead ones.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.services;

public class PoolTests
{
    /// Counts its wakes, so a test sees that copies are made once and then reused.
    public class Shell : Behaviour
    {
        [Transient] public int Wakes;
        protected override void OnWake() => Wakes++;
    }

    /// <summary>
    /// The position differs from zero so that a test can see whether a copy took over the
    /// template's pose.
    /// </summary>
    static SceneObject Template(string name = "Shell")
    {
        var t = new SceneObject(name);
        t.Add<Shell>();
        t.Transform.Position = new Vector3(1, 2, 3);
        return t;
    }

    [Fact]
    public void The_pool_is_made_at_engine_start_and_outlives_scene_loads()
    {
        using var host = new HeadlessHost();
        var pool = Pool.Instance;
        Assert.True(pool);
        Assert.Equal("Pool", pool!.Object.Name);
        Scenes.Load("Empty");
        host.Step();
        Assert.True(pool);
    }

    [Fact]
    public void A_first_get_makes_ten_copies_hands_morethe_last_and_returned_copies_come_back_last_in_first_out()
    {
        using var host = new HeadlessHost();
        var pool = Pool.Instance!;
        var template = Template();
        var first = pool.Get(template);
        var list = pool.GetPool(template.InstanceId);
        // Ten copies are made and one is handed over, which leaves nine idle.
        Assert.Equal(9, list.Count);
        Assert.True(first.ActiveSelf);
        Assert.All(list, c => Assert.False(c.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);    // the template's own pose

        first.Transform.Position = new Vector3(7, 0, 0);
        pool.ReturnToPool(first);
        Assert.False(first.ActiveSelf);
        // The copy returned last is the first to be handed over again, ahead of the nine that were
        // never used.
        Assert.Same(first, pool.Get(template));
        Assert.Equal(new Vector3(7, 0, 0), first.Transform.Position);    // plain Get does not move it

        pool.ReturnToPool(first);
        var placed = pool.Get(template, new Vector3(0, 5, 0), Rotations.Euler(new Vector3(0, 90, 0)));
        Assert.Same(first, placed);
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
        // The copy has been taken three times by now but woke only once, so per-use setup cannot
        // rely on waking.
        Assert.Equal(1, first.Get<Shell>()!.Wakes);

        // Nine idle copies cannot serve fifteen requests, so the pool has to make more while the
        // first copy is still in use.
        var more = Enumerable.Range(0, 15).Select(_ => pool.Get(template)).ToList();
        Assert.Equal(15, more.Distinct().Count());                  // never one copy to two users
        Assert.DoesNotContain(first, more);
    }

    [Fact]
    public void A_copy_returned_twice_is_handed_moretwice_and_reserve_only_tops_up()
    {
        using var host = new HeadlessHost();
        var pool = Pool.Instance!;
        var template = Template();
        pool.Reserve(template, 7);
        // Reserve takes a total and not an amount to add: seven idle copies already cover five, so
        // the count stays at 7 and does not become 12.
        pool.Reserve(template, 5);
        Assert.Equal(7, pool.GetPool(template.InstanceId).Count);

        var copy = pool.Get(template);
        pool.ReturnToPool(copy);
        // The pool does not look for a copy it already holds, so the same object would go to two
        // users. Whoever takes a copy must return it just once.
        pool.ReturnToPool(copy);
        Assert.Same(copy, pool.Get(template));
        Assert.Same(copy, pool.Get(template));
    }

    [Fact]
    public void Copies_that_died_with_their_scene_are_dropped_and_never_handed_out()
    {
        using var host = new HeadlessHost();
        var pool = Pool.Instance!;
        var template = Template();
        template.Transform.SetParent(null);
        // The template has to survive the load while its reserved copies do not; the pool is then
        // left holding three dead entries for a live template.
        EngineObject.KeepAcrossLoads(template);
        pool.Reserve(template, 3);
        Scenes.Load("Empty");
        var copy = pool.Get(template);
        Assert.True(copy);
        Assert.Equal("Empty", copy.Scene.Name);
        // The three dead copies are not counted: a new batch of ten was made and one of them
        // handed over.
        Assert.Equal(9, pool.GetPool(template.InstanceId).Count);
    }

    [Fact]
    public void An_object_the_pool_did_not_make_is_refused()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var stranger = new SceneObject("Stranger");
        Pool.Instance!.ReturnToPool(stranger);
        // A refused object is left as it was, still active, and the refusal shows only in the log.
        Assert.True(stranger.ActiveSelf);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text == "It's not a pool object");
    }

    [Fact]
    public void A_returner_sends_its_copy_back_after_its_time_and_starts_over_when_taken_out()
    {
        using var host = new HeadlessHost(0.1f);
        var pool = Pool.Instance!;
        var template = Template();
        // The returner sits on the template, so the copies made from it carry their own.
        template.Add<PoolReturner>().time = 1f;
        var copy = pool.Get(template);
        // The copy is still out at 0.8 seconds and gone by 1.2, on either side of its one second.
        host.RunSeconds(0.8);
        Assert.True(copy.ActiveSelf);
        host.RunSeconds(0.4);
        Assert.False(copy.ActiveSelf);
        Assert.Same(copy, pool.Get(template));
        // The second use gets its full second again: still active after 0.8, returned by 1.2.
        host.RunSeconds(0.8);
        Assert.True(copy.ActiveSelf);
        host.RunSeconds(0.4);
        Assert.False(copy.ActiveSelf);
    }
}

/// <summary>
/// CountOf gives the idle copies first and the copies in use second. Names are the key here, so
/// objects that share a name share a pool.
/// </summary>
public class PoolManagerTests
{
    /// <summary>
    /// The manager is configured while its object is inactive, so the settings are in place before
    /// it wakes. The template is inactive too, yet the copies are handed over active.
    /// </summary>
    static (zu_PoolManager Manager, SceneObject Template) Setup(Action<zu_PoolManager>? configure = null)
    {
        var o = new SceneObject("Pool manager");
        o.SetActive(false);
        var manager = o.Add<zu_PoolManager>();
        configure?.Invoke(manager);
        o.SetActive(true);
        var template = new SceneObject("Spark");
        template.SetActive(false);
        return (manager, template);
    }

    [Fact]
    public void The_copy_handed_morefirst_is_taken_back_once_all_are_out()
    {
        using var host = new HeadlessHost();
        var (manager, template) = Setup(m => m.MaxAmount = 25);
        var copies = Enumerable.Range(0, 25).Select(i => manager.InstantiateInternal(template, new Vector3(i, 0, 0), Quaternion.Identity)!).ToList();
        Assert.Equal(25, copies.Distinct().Count());
        Assert.All(copies, c => Assert.Equal("Spark", c.Name));
        Assert.All(copies, c => Assert.Same(manager.Transform, c.Transform.Parent));
        Assert.Equal((0, 25), manager.CountOf("Spark"));

        // With 25 copies out and a limit of 25, the 26th request cannot grow the pool, so it moves
        // the longest-used copy to the new place.
        var again = manager.InstantiateInternal(template, new Vector3(0, 9, 0), Quaternion.Identity)!;
        Assert.Same(copies[0], again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(0, 9, 0), again.Transform.Position);
        Assert.Equal((0, 25), manager.CountOf("Spark"));
    }

    [Fact]
    public void A_custom_template_keeps_the_copies_made_at_start()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Flare");
        template.SetActive(false);
        var (manager, _) = Setup(m => m.CustomPrefabs.Add(new zu_PoolManager.zu_CustomPooledObject { Prefab = template, Buffer = 15 }));
        // The buffer of a custom template is filled when the manager starts, which needs this
        // step.
        host.Step();
        Assert.Equal((15, 0), manager.CountOf("Flare"));
        var copies = Enumerable.Range(0, 16).Select(_ => manager.InstantiateInternal(template, Vector3.Zero, Quaternion.Identity)).ToList();
        // The sixteenth request gets the first copy back, because the 15 buffered copies are the
        // whole supply for this template.
        Assert.Same(copies[0], copies[15]);
        Assert.Equal((0, 15), manager.CountOf("Flare"));
    }

    [Fact]
    public void A_destroy_request_returns_the_copy_now_or_after_its_delay()
    {
        using var host = new HeadlessHost(0.1f);
        var (manager, template) = Setup();
        var a = manager.InstantiateInternal(template, Vector3.Zero, Quaternion.Identity)!;
        var b = manager.InstantiateInternal(template, Vector3.Zero, Quaternion.Identity)!;
        // Detaching the copy first shows that returning it puts it back under the manager.
        a.Transform.SetParent(null);
        manager.DestroyInternal(a, 0);
        Assert.False(a.ActiveSelf);
        Assert.Same(manager.Transform, a.Transform.Parent);
        Assert.Equal((1, 1), manager.CountOf("Spark"));

        manager.DestroyInternal(b, 2);
        // After 1.5 seconds the two-second delay is still running; one more second brings the
        // total to 2.5 and the copy is back.
        host.RunSeconds(1.5);
        Assert.True(b.ActiveSelf);
        host.RunSeconds(1);
        Assert.False(b.ActiveSelf);
        // The copy is idle but alive, so it can be handed over again.
        Assert.True(b);
        Assert.Equal((2, 0), manager.CountOf("Spark"));
    }

    [Fact]
    public void Ignored_templates_are_copied_and_destroyed_by_the_engine()
    {
        using var host = new HeadlessHost();
        var (manager, template) = Setup();
        // The template is called "Spark", so the match here is through the name the engine gives a
        // clone.
        var listed = new SceneObject("Spark(Clone)");
        manager.IgnoredPrefabs.Add(listed);
        var copy = manager.InstantiateInternal(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.Null(copy.Transform.Parent);
        Assert.Equal((0, 0), manager.CountOf("Spark"));
        manager.DestroyInternal(copy, 0);
        // Destruction through the engine takes effect with the step, not within the call.
        host.Step();
        Assert.False(copy);
    }

    /// <summary>
    /// At most one "(Clone)" suffix is allowed for, and the comparison respects case and whole
    /// names. An ignored copy has no parent and is not counted; a pooled one hangs under the
    /// manager and counts as in use.
    /// </summary>
    [Theory]
    [InlineData("Spark", true)]
    [InlineData("Spark(Clone)", true)]
    [InlineData("Spark(Clone)(Clone)", false)]
    [InlineData("Sparks(Clone)", false)]
    [InlineData("Spar(Clone)", false)]
    [InlineData("spark(clone)", false)]
    public void Ignored_names_are_the_template_s_or_its_clone_s_exactly(string listedName, bool ignored)
    {
        using var host = new HeadlessHost();
        var (manager, template) = Setup();
        manager.IgnoredPrefabs.Add(new SceneObject(listedName));
        var copy = manager.InstantiateInternal(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(ignored, copy.Transform.Parent == null);
        Assert.Equal(ignored ? (0, 0) : (0, 1), manager.CountOf("Spark"));
    }

    [Fact]
    public void Objects_the_manager_did_not_hand_moreare_left_alone()
    {
        using var host = new HeadlessHost();
        var (manager, template) = Setup();
        var stranger = new SceneObject("Rock");
        manager.DestroyInternal(stranger, 0);          // no pool yet: one is made, the rock stays
        host.Step();
        Assert.True(stranger);
        Assert.True(stranger.ActiveSelf);
        // The idle one is a new copy made for the name "Rock"; the stranger itself did not enter
        // the pool.
        Assert.Equal((1, 0), manager.CountOf("Rock"));

        // With this off, an object whose name has no pool is destroyed by the engine, and no pool
        // is made for it.
        manager.PoolOnDestroy = false;
        var other = new SceneObject("Stone");
        manager.DestroyInternal(other, 0);
        host.Step();
        Assert.False(other);
    }

    [Fact]
    public void The_frameworks_pooled_spawning_reaches_the_manager_only_while_it_is_enabled()
    {
        using var host = new HeadlessHost(0.1f);
        var (manager, template) = Setup();
        // The static calls find the manager by themselves, so callers need no reference to it.
        var copy = zu_Utility.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity)!;
        Assert.Same(manager.Transform, copy.Transform.Parent);
        zu_Utility.Destroy(copy, 0.5f);
        host.RunSeconds(0.7);
        Assert.True(copy);
        Assert.False(copy.ActiveSelf);
        Assert.Equal((1, 0), manager.CountOf("Spark"));

        manager.Enabled = false;
        var plain = zu_Utility.Instantiate(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.Null(plain.Transform.Parent);
        zu_Utility.Destroy(plain);
        host.Step();
        Assert.False(plain);
        // The copy made while the manager was disabled bypassed the pool both ways, so the earlier
        // count is unchanged.
        Assert.Equal((1, 0), manager.CountOf("Spark"));
    }

    [Fact]
    public void A_name_that_may_not_grow_and_has_nothing_moregives_no_copy()
    {
        using var host = new HeadlessHost();
        var (manager, template) = Setup(m => m.MaxAmount = 0);
        Log.Clear();
        var first = manager.InstantiateInternal(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotNull(first);                                  // the first request makes the name's one copy
        manager.DestroyInternal(first, 0);
        // Kills the idle copy without telling the manager, so the pool's only entry is dead and
        // the limit of 0 forbids a replacement.
        EngineObject.DestroyNow(first);
        Assert.Null(manager.InstantiateInternal(template, Vector3.Zero, Quaternion.Identity));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error);
    }
}

public class SingletonTests
{
    public class Keeper : Singleton<Keeper> { }

    /// <summary>
    /// The instance is looked up again after its object dies, so a second one that was ignored
    /// until then takes over.
    /// </summary>
    [Fact]
    public void The_first_to_wake_is_the_instance_and_a_destroyed_one_is_searched_for_again()
    {
        using var host = new HeadlessHost();
        Assert.Null(Keeper.Instance);
        var first = new SceneObject("First").Add<Keeper>();
        var second = new SceneObject("Second").Add<Keeper>();
        Assert.Same(first, Keeper.Instance);
        Assert.True(second);                                     // the second stays, unused
        EngineObject.DestroyNow(first.Object);
        Assert.Same(second, Keeper.Instance);
    }
}
