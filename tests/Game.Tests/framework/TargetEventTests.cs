/*
 * Exercises the target event registry, in which callbacks are stored by target and event name, in
 * tables that differ by the callback's parameters. Receivers write what they hear into a list, so
 * the order and number of calls can be compared exactly. The registry is static and outlives a
 * host, so each test empties it with UnregisterAll before registering. Tests that inspect the log
 * clear it first, because they count its lines or pick them by position.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class TargetEventTests
{
    /// <summary>
    /// Supplies named methods to register, since lambdas are refused. The dump test prints these
    /// signatures, so renaming a method or its parameter changes the expected text there.
    /// </summary>
    public class Receiver : Behaviour
    {
        public readonly List<string> Heard = new();
        public void Shake(float f) => Heard.Add($"shake {f}");
        public void Push(Vector3 v) => Heard.Add($"push {v.X}");
        public void Ping() => Heard.Add("ping");
        /// <summary>
        /// Throws on purpose, to show what a send does when a callback fails halfway through the
        /// list.
        /// </summary>
        public void Fail(float f) => throw new InvalidOperationException("boom");
        public int One() => 1;
        public int Two() => 2;
        public void Stomp(float f) => Heard.Add($"stomp {f}");
        public void Anything(object o) => Heard.Add($"object {o}");
        public void Text(string s) => Heard.Add($"text {s}");
    }

    static Receiver Make(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent);
        return o.Add<Receiver>();
    }

    [Fact]
    public void A_second_shape_under_a_name_goes_under_the_lengthened_name_and_sends_retry_there()
    {
        using var host = new HeadlessHost();
        zu_TargetEventHandler.UnregisterAll();
        var r = Make("camera");
        zu_TargetEvent<float>.Register(r, "Impact", r.Shake);
        zu_TargetEvent<Vector3>.Register(r, "Impact", r.Push);
        // The name "Impact" is already taken by a float callback, so the Vector3 one is stored
        // with an underscore added, in the same one-argument table.
        Assert.True(zu_TargetEventHandler.TargetDict[1][r].ContainsKey("Impact_"));
        // Finds the float shape under "Impact", does not match it and tries "Impact_", where Push
        // is waiting.
        zu_TargetEvent<Vector3>.Send(r, "Impact", Vector3.One);
        zu_TargetEvent<float>.Send(r, "Impact", 2);
        Assert.Equal(new[] { "push 1", "shake 2" }, r.Heard);

        Log.Clear();
        zu_TargetEvent<float, float>.Send(r, "Impact", 1, 2, TargetEventOptions.RequireReceiver);
        zu_TargetEvent.Send(r, "Impact", TargetEventOptions.RequireReceiver);   // another table: nothing there
        Assert.Equal(2, Log.ErrorCount);
        Assert.EndsWith(") mox_TargetEvent 'Impact' has no receiver!", Log.Lines[1].Text);
        Assert.StartsWith("Error: (", Log.Lines[1].Text);
        // The message also names the calling method, so the test's own name is part of what is
        // checked.
        Assert.Contains("TargetEventTests:A_second_shape", Log.Lines[1].Text);
    }

    [Fact]
    public void A_callback_taking_a_wider_type_is_another_shape_for_sends_too()
    {
        using var host = new HeadlessHost();
        zu_TargetEventHandler.UnregisterAll();
        var r = Make("camera");
        // C# would let an Action<object> stand in for an Action<string>, so a loose type check
        // would hand the string to Anything. The two must count as different shapes.
        zu_TargetEvent<object>.Register(r, "N", r.Anything);
        zu_TargetEvent<string>.Register(r, "N", r.Text);   // another callable type: under "N_"
        zu_TargetEvent<string>.Send(r, "N", "x");
        zu_TargetEvent<object>.Send(r, "N", "y");
        Assert.Equal(new[] { "text x", "object y" }, r.Heard);
    }

    [Fact]
    public void A_failing_receiver_passes_the_send_on_and_later_members_are_skipped()
    {
        using var host = new HeadlessHost();
        zu_TargetEventHandler.UnregisterAll();
        var r = Make("camera");
        zu_TargetEvent<float>.Register(r, "Quake", r.Shake);
        zu_TargetEvent<float>.Register(r, "Quake", r.Fail);
        zu_TargetEvent<float>.Register(r, "Quake", r.Stomp);
        // Stomp is registered under both names so that the result tells them apart: one "stomp 1"
        // means that the entry after Fail was skipped and the lengthened name was tried.
        zu_TargetEvent<float>.Register(r, "Quake_", r.Stomp);
        Log.Clear();
        zu_TargetEvent<float>.Send(r, "Quake", 1, TargetEventOptions.RequireReceiver);
        Assert.Equal(new[] { "shake 1", "stomp 1" }, r.Heard);   // the retry under "Quake_" ran
        Assert.Equal(0, Log.ErrorCount);

        // With the fallback entry gone, the failed send ends at an empty name. The error therefore
        // names "Quake_" and not the name that was sent.
        zu_TargetEvent<float>.Unregister(r, "Quake_", r.Stomp);
        zu_TargetEvent<float>.Send(r, "Quake", 2, TargetEventOptions.RequireReceiver);
        // Single also proves that the exceptions thrown by Fail add no log line of their own.
        Assert.EndsWith("mox_TargetEvent 'Quake_' has no receiver!", Log.Lines.Single().Text);
    }

    [Fact]
    public void Inactive_targets_receive_nothing_unless_included()
    {
        using var host = new HeadlessHost();
        zu_TargetEventHandler.UnregisterAll();
        var parent = new SceneObject("parent");
        var r = Make("camera", parent.Transform);
        zu_TargetEvent.Register(r, "Ping", r.Ping);
        parent.SetActive(false);
        zu_TargetEvent.Send(r, "Ping");            // its own object's flag is on: it still receives
        // Now the object's own flag is off, so this send is dropped.
        r.Object.SetActive(false);
        zu_TargetEvent.Send(r, "Ping");
        r.Object.SetActive(true);
        // The object is active again but the component is disabled, which blocks the send just as
        // well. IncludeInactive gets past that, giving two pings from four sends.
        r.Enabled = false;
        zu_TargetEvent.Send(r, "Ping");
        zu_TargetEvent.Send(r, "Ping", TargetEventOptions.IncludeInactive);
        Assert.Equal(new[] { "ping", "ping" }, r.Heard);
    }

    [Fact]
    public void An_upward_send_climbs_the_transforms_and_stops_at_the_first_holder()
    {
        using var host = new HeadlessHost();
        zu_TargetEventHandler.UnregisterAll();
        var grand = Make("grand");
        var parent = Make("parent", grand.Transform);
        var child = Make("child", parent.Transform);
        // The climb looks up transforms, so a callback must be registered on the Transform to be
        // found from below.
        zu_TargetEvent<float>.Register(grand.Transform, "CameraBombShake", grand.Shake);
        zu_TargetEvent<float>.Register(parent.Object, "CameraBombShake", parent.Shake);   // the object itself is never visited
        zu_TargetEvent<float>.SendUpwards(child, "CameraBombShake", 3);
        Assert.Equal(new[] { "shake 3" }, grand.Heard);
        Assert.Empty(parent.Heard);

        zu_TargetEvent<float>.Register(parent.Transform, "CameraBombShake", parent.Shake);
        // The parent's transform now has an entry, so the climb ends there and grand keeps its
        // single earlier call.
        zu_TargetEvent<float>.SendUpwards(child, "CameraBombShake", 4);
        Assert.Equal(new[] { "shake 4" }, parent.Heard);
        Assert.Single(grand.Heard);
        zu_TargetEvent<float>.Send(child, "CameraBombShake", 5);   // without the climb: nothing
        Assert.Empty(child.Heard);
    }

    [Fact]
    public void Results_come_from_the_last_callback_or_the_default()
    {
        using var host = new HeadlessHost();
        zu_TargetEventHandler.UnregisterAll();
        var r = Make("counter");
        // With nothing registered the send returns the default of the type, 0 for an int, and does
        // not fail.
        Assert.Equal(0, zu_TargetEventReturn<int>.Send(r, "Count"));
        zu_TargetEventReturn<int>.Register(r, "Count", r.One);
        zu_TargetEventReturn<int>.Register(r, "Count", r.Two);
        Assert.Equal(2, zu_TargetEventReturn<int>.Send(r, "Count"));
        // Removing the last callback makes the one before it the source of the result again.
        zu_TargetEventReturn<int>.Unregister(r, "Count", r.Two);
        Assert.Equal(1, zu_TargetEventReturn<int>.Send(r, "Count"));
    }

    [Fact]
    public void Registrations_are_refused_without_a_declared_method_and_removed_by_target_or_component()
    {
        using var host = new HeadlessHost();
        zu_TargetEventHandler.UnregisterAll();
        var r = Make("camera");
        // Sits on the same object as r and so shares its transform, which lets the removal by
        // component below be tested on a common target.
        var other = r.Object.Add<Receiver>();
        Log.Clear();
        // Four registrations are refused in turn, for a lambda, a null target, an empty name and a
        // null callback. Each leaves one warning, and the checks below rely on that order.
        zu_TargetEvent.Register(r, "Ping", () => { });
        zu_TargetEvent.Register(null, "Ping", r.Ping);
        zu_TargetEvent.Register(r, "", r.Ping);
        zu_TargetEvent.Register(r, "Ping", null);
        Assert.Equal(4, Log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.EndsWith(" -> mox_TargetEvent.Register) Target events can only be registered to declared methods.", Log.Lines[0].Text);
        Assert.EndsWith(" -> mox_TargetEvent.Register) Target object is null.", Log.Lines[1].Text);
        Assert.EndsWith(" -> mox_TargetEvent.Register) Event name is null or empty.", Log.Lines[2].Text);
        Assert.EndsWith(" -> mox_TargetEvent.Register) Callback is null.", Log.Lines[3].Text);

        zu_TargetEvent.Register(r, "Ping", r.Ping);
        // Registering the same callback twice is kept as two entries, so one send is heard twice.
        zu_TargetEvent.Register(r, "Ping", r.Ping);
        zu_TargetEvent.Send(r, "Ping");
        Assert.Equal(2, r.Heard.Count);
        zu_TargetEventHandler.Unregister(r, "Ping", null);   // a name without a callback: nothing
        // Removes one of the two equal entries, so the next send adds a single call and brings the
        // total to 3.
        zu_TargetEvent.Unregister(r, "Ping", r.Ping);
        zu_TargetEvent.Send(r, "Ping");
        Assert.Equal(3, r.Heard.Count);
        zu_TargetEvent<float>.Register(r, "Shake", r.Shake);
        // The cast picks the overload that removes by target. It clears the float table too, which
        // the unheard Shake shows.
        zu_TargetEvent.Unregister((object)r);
        zu_TargetEvent.Send(r, "Ping");
        zu_TargetEvent<float>.Send(r, "Shake", 1);
        Assert.Equal(3, r.Heard.Count);

        // By component: its own entries and its callbacks on its transform; another component's stay.
        zu_TargetEvent<float>.Register(r.Transform, "GroundStomp", r.Stomp);
        zu_TargetEvent<float>.Register(r.Transform, "GroundStomp", other.Stomp);
        zu_TargetEvent.Register(r, "Ping", r.Ping);
        // Cast to Component, the same call removes by owner: r's entries and r.Stomp on the shared
        // transform go, while other.Stomp stays.
        zu_TargetEvent.Unregister((Component)r);
        zu_TargetEvent<float>.SendUpwards(r, "GroundStomp", 7);
        zu_TargetEvent.Send(r, "Ping");
        Assert.Equal(3, r.Heard.Count);
        Assert.Equal(new[] { "stomp 7" }, other.Heard);

        zu_TargetEventHandler.UnregisterAll();
        zu_TargetEvent<float>.SendUpwards(r, "GroundStomp", 8);
        Assert.Single(other.Heard);
        // Emptying the registry must leave it usable, so a new registration has to work at once.
        zu_TargetEvent<float>.Register(r, "Shake", r.Shake);
        zu_TargetEvent<float>.Send(r, "Shake", 9);
        Assert.Equal("shake 9", r.Heard[^1]);
    }

    [Fact]
    public void The_dump_lists_every_registration()
    {
        using var host = new HeadlessHost();
        zu_TargetEventHandler.UnregisterAll();
        var r = Make("camera");
        zu_TargetEvent<float>.Register(r, "Shake", r.Shake);
        zu_TargetEvent<float>.Register(r, "Shake", r.Stomp);
        zu_TargetEvent.Register(r, "Ping", r.Ping);
        string dump = zu_TargetEventHandler.Dump();
        // Ping is listed first though it was registered last. A single callback shares its name's
        // line, while several get a line each. "Receiver.cs" comes from the class name, as the
        // class is nested here and has no such file.
        Assert.Equal(
            "--- TARGET EVENT DUMP ---\n\n" +
            "camera (Receiver):\n" +
            "        \"Ping\" -> Receiver.cs -> void Ping()\n" +
            "        \"Shake\" -> \n" +
            "                        Receiver.cs -> void Shake(float f)\n" +
            "                        Receiver.cs -> void Stomp(float f)\n",
            dump);
    }
}
