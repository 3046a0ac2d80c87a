/*
 * Checks a trigger volume that admits colliders by conditions, tells entries and exits at once,
 * and tells whether it is occupied or empty from a check every half second. Zone builds the volume
 * and writes its events to Calls; Ball makes a collider that MoveIn and MoveOut carry in and out.
 * Started runs the host past the start delay, during which the volume is switched off. After that
 * a test steps once for an entry or exit, and runs a little over half a second when a check must
 * have taken place.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Utility;

namespace Fallow.Game.Tests.services;

public class TriggerTests
{
    /// A condition the test opens and closes.
    public class Gate : ConditionBehaviour
    {
        [Transient] public bool open = true;
        public override bool IsSatisfied() => open;
    }

    /// Admits colliders by object name.
    public class NameIs : TriggerCondition
    {
        public string name = "";
        public override bool IsMatch(Collider other) => other.Name == name;
    }

    sealed class Zone
    {
        public readonly Trigger Trigger;
        public readonly BoxCollider Volume;
        public readonly List<string> Calls = new();
        /// <summary>
        /// Leaves out occupied and empty, for tests where a check may or may not have fallen
        /// between the steps. It is read from Calls afresh at each use.
        /// </summary>
        public IEnumerable<string> Passages => Calls.Where(c => c.StartsWith("enter") || c.StartsWith("exit"));

        public Zone(Action<SceneObject>? conditions = null)
        {
            var o = new SceneObject("Zone");
            // Inactive until the volume, conditions and listeners are in place, so the trigger
            // does not start half built.
            o.SetActive(false);
            Volume = o.Add<BoxCollider>();
            Volume.IsTrigger = true;
            Volume.Size = new Vector3(4, 4, 4);
            // Runs before the Trigger is added, so the conditions are already on the object when
            // the trigger comes to it.
            conditions?.Invoke(o);
            Trigger = o.Add<Trigger>();
            Trigger.onEnter.AddListener(c => Calls.Add("enter " + c.Name));
            Trigger.onExit.AddListener(c => Calls.Add("exit " + c.Name));
            Trigger.onSomeoneBecomeInside.AddListener(() => Calls.Add("occupied"));
            Trigger.onBecomeEmpty.AddListener(() => Calls.Add("empty"));
            o.SetActive(true);
        }
    }

    /// <summary>
    /// Starts at x = 20, far outside a volume 4 units wide. The body is kinematic, so gravity and
    /// contacts do not move it and it stays where a test puts it.
    /// </summary>
    static SphereCollider Ball(string name)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(20, 0, 0);
        var c = o.Add<SphereCollider>();
        var body = o.Add<RigidBody>();
        body.IsKinematic = true;
        return c;
    }

    /// <summary>
    /// Only sets the position; the entry is told during a later step, so the host has to be stepped
    /// before looking at Calls.
    /// </summary>
    static void MoveIn(Collider c) => c.Transform.Position = Vector3.Zero;
    static void MoveOut(Collider c) => c.Transform.Position = new Vector3(20, 0, 0);

    /// Past the start delay: the volume takes part and its checks run every half second from here.
    static HeadlessHost Started(out Zone zone, Action<SceneObject>? conditions = null)
    {
        var host = new HeadlessHost(0.05f);
        zone = new Zone(conditions);
        host.Step();
        Assert.False(zone.Volume.Enabled);                       // nothing enters before the checks begin
        // One frame of 0.05 seconds more than a full second, which takes the run just past the
        // delay.
        host.RunSeconds(1.05);
        Assert.True(zone.Volume.Enabled);
        return host;
    }

    [Fact]
    public void Occupancy_is_told_by_the_periodic_check_and_entries_and_exits_at_once()
    {
        using var host = Started(out var zone);
        var ball = Ball("Ball");
        host.Step();
        MoveIn(ball);
        host.Step();
        Assert.Equal(new[] { "enter Ball" }, zone.Passages);
        Assert.True(zone.Trigger.HasInside);
        // Called by hand to play a repeated entry. A collider that is already listed is not told
        // again, so Calls keeps a single enter.
        zone.Trigger.TriggerEntered(ball);                       // a second entry without leaving
        // Longer than the half second between checks, so at least one check falls into it.
        host.RunSeconds(0.55);
        Assert.Equal(new[] { "enter Ball", "occupied" }, zone.Calls);

        MoveOut(ball);
        host.Step();
        // Looks for the exit only, because a check may fall into this same step and already add
        // empty.
        Assert.Contains("exit Ball", zone.Calls);
        Assert.False(zone.Trigger.HasInside);
        host.RunSeconds(0.55);
        Assert.Equal(new[] { "enter Ball", "occupied", "exit Ball", "empty" }, zone.Calls);
    }

    [Fact]
    public void Passing_through_between_two_checks_tells_no_change_of_occupancy()
    {
        using var host = Started(out var zone);
        var scout = Ball("Scout");
        var ball = Ball("Ball");
        // The scout finds when the checks run: the volume is told empty at the very step of a check.
        MoveIn(scout);
        Assert.True(host.RunUntil(() => zone.Calls.Contains("occupied"), 1));
        MoveOut(scout);
        Assert.True(host.RunUntil(() => zone.Calls.Contains("empty"), 1));
        zone.Calls.Clear();
        // A check has just run, so the next is about half a second away, and the ball comes and
        // goes within two steps of 0.05 seconds.
        MoveIn(ball);
        host.Step();
        MoveOut(ball);
        host.Step();
        // Long enough for two checks. Both find the volume as empty as it was last told to be, so
        // neither has a change to tell.
        host.RunSeconds(1.1);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, zone.Calls);
    }

    [Fact]
    public void Only_colliders_passing_the_conditions_are_admitted_and_exits_are_judged_afresh()
    {
        // Filled in by the callback, which Started runs while it builds the zone, so it is set
        // before its first use below.
        Gate gate = null!;
        using var host = Started(out var zone, o =>
        {
            // Both conditions must hold at once: an open gate does not admit the crate, and the
            // right name does not help while the gate is closed.
            gate = o.Add<Gate>();
            o.Add<NameIs>().name = "Player";
        });
        var player = Ball("Player");
        var crate = Ball("Crate");
        gate.open = false;
        MoveIn(player);
        MoveIn(crate);
        host.Step();
        gate.open = true;                                         // too late for those already inside
        host.RunSeconds(0.6);
        Assert.Empty(zone.Calls);
        Assert.False(zone.Trigger.HasInside);

        MoveOut(player);
        MoveOut(crate);
        host.Step();
        Assert.Equal(new[] { "exit Player" }, zone.Passages);     // never admitted, but passes on the way out

        MoveIn(player);
        host.Step();
        gate.open = false;
        MoveOut(player);
        host.Step();
        Assert.Equal(new[] { "exit Player", "enter Player" }, zone.Passages);   // left without a word
        // The closed gate only silences the exit; the player is still taken off the list, or the
        // volume would count as occupied for good.
        Assert.False(zone.Trigger.HasInside);
    }

    /// <summary>
    /// Switching off the whole object and switching off only its collider must end in the same
    /// calls.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_switched_off_inside_counts_until_its_exit_and_the_next_check_tells_the_volume_is_empty(bool deactivate)
    {
        using var host = Started(out var zone);
        var ball = Ball("Ball");
        MoveIn(ball);
        host.RunSeconds(0.6);
        Assert.Equal(new[] { "enter Ball", "occupied" }, zone.Calls);
        if (deactivate) ball.Object.SetActive(false);
        else ball.Enabled = false;
        // No step has run since the switch, so the ball is still listed.
        Assert.True(zone.Trigger.HasInside);
        host.RunSeconds(0.55);
        // The engine always delivers the exit of a collider that goes away inside a trigger.
        Assert.Equal(new[] { "enter Ball", "occupied", "exit Ball", "empty" }, zone.Calls);
        Assert.False(zone.Trigger.HasInside);
    }

    [Fact]
    public void While_disabled_the_check_waits_and_a_destroyed_collider_is_dropped_without_a_word()
    {
        using var host = Started(out var zone);
        var ball = Ball("Ball");
        MoveIn(ball);
        host.RunSeconds(0.6);
        zone.Trigger.Enabled = false;
        EngineObject.DestroyNow(ball.Object);
        // Time for about three checks, none of which may tell empty while the component is
        // disabled.
        host.RunSeconds(1.5);
        Assert.DoesNotContain("empty", zone.Calls);
        zone.Trigger.Enabled = true;
        // The first check after enabling finds no living collider on the list and tells the change
        // that was held back.
        host.RunSeconds(0.55);
        Assert.Equal("empty", zone.Calls[^1]);
    }

    [Fact]
    public void While_a_level_loads_the_volume_stays_closed()
    {
        using var host = new HeadlessHost(0.05f);
        // A static flag that outlives the host. The finally block clears it even when an assertion
        // fails, or the volumes of later tests would stay closed.
        SceneLoadManager.LevelLoading = true;
        try
        {
            var zone = new Zone();
            // Well past the usual delay of about a second, so it is the flag that keeps the volume
            // closed.
            host.RunSeconds(3);
            Assert.False(zone.Volume.Enabled);
            SceneLoadManager.LevelLoading = false;
            host.RunSeconds(1.05);
            Assert.True(zone.Volume.Enabled);
        }
        finally { SceneLoadManager.LevelLoading = false; }
    }

    [Fact]
    public void The_checks_go_on_while_the_object_is_inactive_and_end_with_the_component()
    {
        using var host = Started(out var zone);
        var ball = Ball("Ball");
        MoveIn(ball);
        host.RunSeconds(0.6);
        // The trigger's check is one of the running routines: the count must hold while the object
        // is inactive and fall by one once it is destroyed.
        int before = Routines.Count;
        zone.Trigger.Object.SetActive(false);
        host.RunSeconds(1.1);
        Assert.Equal(before, Routines.Count);
        Assert.Equal(new[] { "enter Ball", "occupied" }, zone.Calls);   // the ball is still listed and active
        // The zone is inactive too, yet its check still runs, finds the ball switched off and
        // tells empty.
        ball.Object.SetActive(false);
        host.RunSeconds(0.55);
        Assert.Equal("empty", zone.Calls[^1]);
        EngineObject.DestroyNow(zone.Trigger.Object);
        // Leaves room for one more turn of the check, by which time its routine must have ended.
        host.RunSeconds(0.6);
        Assert.Equal(before - 1, Routines.Count);
    }
}
