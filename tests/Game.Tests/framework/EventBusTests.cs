/*
 * Tests how an event bus creates its events and binds a listener's methods to them by name. At
 * wake the handler fills its event fields and files each event under keys made of an operation
 * prefix and the member's name; Register then matches the listener's method names against those
 * keys, and Unregister removes the bindings. The listeners add a line to the static list Calls
 * whenever they are called, so the tests can compare who was called and in what order. That list
 * is shared by the whole class, so each test that reads it clears it first.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

/// A character's bus as the player's would declare it: a few events of every kind, and members that are not events.
public class TestHandler : zu_EventHandler
{
    /// <summary>
    /// The event fields start as null and are filled at wake; no code here assigns them.
    /// </summary>
    public zu_Message Stop = null!;
    public zu_Message<float> FallImpact = null!;
    public zu_Message<DamageInfo> HUDDamageFlash = null!;
    public zu_Message<string, bool> InputGetButton = null!;
    public zu_Value<float> Health = null!;
    public zu_Value<Vector3> Position = null!;
    public zu_Value<string> CurrentWeaponName = null!;
    public zu_Value<Transform> Platform = null!;
    public zu_Attempt Fire = null!;
    public zu_Attempt<object> AddItem = null!;
    public zu_Activity Run = null!;
    public zu_Activity<int> SetWeapon = null!;
    zu_Message m_Hidden = null!;   // a non-public member is an event too
    /// <summary>
    /// A plain delegate is no event: it stays null after wake and gets no key.
    /// </summary>
    public Action? PlainCallable;
    /// <summary>
    /// Given a value here because the handler does not treat this type as an event: no key is made
    /// for it, whatever its name.
    /// </summary>
    public m_Activity<int> WearWeapon = new();
    /// <summary>
    /// Lets the tests send the private event, which is bound under its exact member name, as
    /// OnMessage_m_Hidden.
    /// </summary>
    public zu_Message HiddenMessage => m_Hidden;
}

/// A handler that declares nothing.
public class EmptyHandler : zu_EventHandler { }

public class EventBusTests
{
    static readonly List<string> Calls = new();

    /// <summary>
    /// The object is active, so the handler wakes as it is added and its events exist when this
    /// returns.
    /// </summary>
    static TestHandler MakeBus(out SceneObject player)
    {
        player = new SceneObject("Player");
        return player.Add<TestHandler>();
    }

    /// <summary>
    /// Its methods are private and have no callers in code; the bus finds them by name. Each one
    /// records its label, so that two listeners on the same bus can be told apart.
    /// </summary>
    class Listener
    {
        public readonly string Label;
        public Listener(string label) => Label = label;
        void OnMessage_Stop() => Calls.Add(Label + ".Stop");
        void OnMessage_FallImpact(float f) => Calls.Add($"{Label}.Fall {f}");
        /// <summary>
        /// Only the listener labelled "b" answers true, which shows whose result a message returns.
        /// </summary>
        bool OnMessage_InputGetButton(string button) { Calls.Add($"{Label}.Button {button}"); return Label == "b"; }
        void OnMessage_HUDDamageFlash(DamageInfo d) => Calls.Add($"{Label}.Flash {d.Damage}");
        /// <summary>
        /// Refuses, so Try gives false while this is bound and true again once it is not.
        /// </summary>
        bool OnAttempt_Fire() { Calls.Add(Label + ".Fire"); return false; }
        void OnStart_Run() => Calls.Add(Label + ".StartRun");
        void OnStop_Run() => Calls.Add(Label + ".StopRun");
        bool CanStart_Run() { Calls.Add(Label + ".CanStart"); return true; }
        bool CanStop_Run() => true;
        void OnFailStart_Run() => Calls.Add(Label + ".FailStart");
        void OnFailStop_Run() => Calls.Add(Label + ".FailStop");
        void OnMessage_m_Hidden() => Calls.Add(Label + ".Hidden");   // events take their member's name
        void OnMessage_Unknown() => Calls.Add(Label + ".Unknown");   // no such event: ignored
        static void OnMessage_Stop2() { }
    }

    [Fact]
    public void Every_prefix_binds_its_operation_and_unregister_unbinds_it()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var bus = MakeBus(out _);
        var a = new Listener("a");
        bus.Register(a);

        bus.Stop.Send();
        bus.FallImpact.Send(2.5f);
        bus.HUDDamageFlash.Send(new DamageInfo(7, null, DamageInfo.DamageType.Fall));
        Assert.False(bus.InputGetButton.Send("Jump"));
        Assert.False(bus.Fire.Try());
        bus.HiddenMessage.Send();
        Assert.True(bus.Run.TryStart());
        bus.Run.TryStop();
        // CanStart is asked before StartRun is called. CanStop_Run was asked too but records
        // nothing, so the stop shows up only as StopRun.
        Assert.Equal(new[] { "a.Stop", "a.Fall 2.5", "a.Flash 7", "a.Button Jump", "a.Fire", "a.Hidden", "a.CanStart", "a.StartRun", "a.StopRun" }, Calls);

        bus.Unregister(a);
        Calls.Clear();
        bus.Stop.Send();
        bus.FallImpact.Send(1);
        // With nothing bound an attempt succeeds, while a message with a result returns the
        // default of its type, here false.
        Assert.True(bus.Fire.Try());
        Assert.False(bus.InputGetButton.Send("Jump"));
        bus.Run.TryStart();
        bus.Run.TryStop();
        Assert.Empty(Calls);
    }

    /// <summary>
    /// Says no to both the start and the stop, so either one ends in its failure callback.
    /// </summary>
    class Refuser
    {
        bool CanStart_Run() => false;
        bool CanStop_Run() => false;
        void OnFailStart_Run() => Calls.Add("fail-start");
        void OnFailStop_Run() => Calls.Add("fail-stop");
    }

    [Fact]
    public void Condition_and_failure_operations_bind_to_the_activity()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var bus = MakeBus(out _);
        var refuser = new Refuser();
        bus.Register(refuser);
        Assert.False(bus.Run.TryStart(true));
        // Sets the activity running directly, since TryStart is refused; the condition is not
        // asked here.
        bus.Run.Active = true;
        Assert.False(bus.Run.TryStop(true));
        Assert.Equal(new[] { "fail-start", "fail-stop" }, Calls);
        bus.Unregister(refuser);
        // The activity is still running at this point; with the refuser gone it can stop and then
        // start again.
        Assert.True(bus.Run.TryStop(true));
        Assert.True(bus.Run.TryStart(true));
    }

    [Fact]
    public void Events_are_made_at_wake_under_one_key_per_prefix()
    {
        using var host = new HeadlessHost();
        var bus = MakeBus(out _);
        Assert.Equal("Run", bus.Run.EventName);
        // One activity serves six operations, so six keys must lead to the very same object.
        foreach (var prefix in new[] { "OnStart_", "OnStop_", "CanStart_", "CanStop_", "OnFailStart_", "OnFailStop_" })
            Assert.Same(bus.Run, bus.GetEvent(prefix + "Run"));
        // C# names the accessors of a property OnValue_Health get_OnValue_Health and
        // set_OnValue_Health, so a value is filed under those two method names.
        Assert.Same(bus.Health, bus.GetEvent("get_OnValue_Health"));
        Assert.Same(bus.Health, bus.GetEvent("set_OnValue_Health"));
        // A key exists only for the prefixes that fit the kind of event, and Health is a value,
        // not a message.
        Assert.Null(bus.GetEvent("OnMessage_Health"));
        Assert.Null(bus.PlainCallable);
        Assert.Null(bus.GetEvent("OnMessage_PlainCallable"));
        Assert.Null(bus.GetEvent("OnStart_WearWeapon"));
        Assert.Equal(typeof(int), bus.SetWeapon.ArgumentType);
        Assert.Equal(typeof(bool), bus.InputGetButton.ReturnType);
    }

    [Fact]
    public void Messages_call_every_binding_in_order_and_return_the_last_result()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var bus = MakeBus(out _);
        Assert.False(bus.InputGetButton.Send("Fire"));   // nothing bound: the default's false
        var a = new Listener("a");
        var b = new Listener("b");
        bus.Register(a);
        bus.Register(b);
        Assert.True(bus.InputGetButton.Send("Fire"));    // b answers last
        bus.Stop.Send();
        Assert.Equal(new[] { "a.Button Fire", "b.Button Fire", "a.Stop", "b.Stop" }, Calls);

        // Removes only this listener's bindings; b stays bound.
        bus.Unregister(a);
        Calls.Clear();
        bus.Stop.Send();
        Assert.Equal(new[] { "b.Stop" }, Calls);
    }

    [Fact]
    public void Objects_registered_before_wake_are_bound_at_wake_last_registered_first()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var player = new SceneObject("Player");
        // Inactive, so the handler has not woken and the registrations below have to wait.
        player.SetActive(false);
        var bus = player.Add<TestHandler>();
        var a = new Listener("a");
        var b = new Listener("b");
        var gone = new Listener("gone");
        bus.Register(a);
        bus.Register(b);
        bus.Register(gone);
        bus.Unregister(gone);   // before wake the table is empty: it stays queued
        Assert.Null(bus.GetEvent("OnMessage_Stop"));

        player.SetActive(true);
        bus.Stop.Send();
        Assert.Equal(new[] { "gone.Stop", "b.Stop", "a.Stop" }, Calls);
        // An attempt holds one binding, and each new one replaces the last. The queue is bound
        // from its end, so a, registered first, is bound last and stays.
        Assert.False(bus.Fire.Try());   // the attempt ends bound to the first registrant
        Assert.Equal("a.Fire", Calls[^1]);
    }

    /// <summary>
    /// Each name matches an event but each signature is wrong: two parameter types, two parameter
    /// counts and one return type.
    /// </summary>
    class Mismatched
    {
        void OnMessage_FallImpact(int wrong) { }
        void OnMessage_Stop(int extra) { }
        bool OnMessage_InputGetButton(string b, int two) => true;
        void OnMessage_HUDDamageFlash() { }
        int OnAttempt_Fire() => 1;
    }

    [Fact]
    public void Mismatched_signatures_are_refused_with_their_line()
    {
        using var host = new HeadlessHost();
        var bus = MakeBus(out _);
        Log.Clear();
        bus.Register(new Mismatched());
        string owner = typeof(Mismatched).FullName!;
        var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains($"Error: ({owner}) Parameter type (int) is not valid for 'OnMessage_FallImpact'. Parameter type declared in event handler was: (float).", errors);
        Assert.Contains($"Error: ({owner}) Parameter type (int) is not valid for 'OnMessage_Stop'. Parameter type declared in event handler was: (void).", errors);
        Assert.Contains($"Error: ({owner}) Can't register method 'OnMessage_InputGetButton' with 2 parameters. Max parameter count: 1 of type (string).", errors);
        Assert.Contains($"Error: ({owner}) Can't register method 'OnMessage_HUDDamageFlash' with 0 parameters. Expected: 1 parameter of type (Fallow.Game.DamageInfo).", errors);
        Assert.Contains($"Error: ({owner}) Return type (int) is not valid for 'OnAttempt_Fire'. Return type declared in event handler was: (bool).", errors);
        // Exactly one error for each method, with nothing reported twice.
        Assert.Equal(5, errors.Count);
        Assert.True(bus.Fire.Try());   // nothing was bound
    }

    /// <summary>
    /// An overridable, a private and a static operation, one for each way that inheritance could go
    /// wrong.
    /// </summary>
    class Base
    {
        protected virtual void OnMessage_Stop() => Calls.Add("base.Stop");
        void OnMessage_FallImpact(float f) => Calls.Add("base.Fall");
        public static void OnMessage_HUDDamageFlash(DamageInfo d) => Calls.Add("static.Flash");
    }

    class Derived : Base
    {
        protected override void OnMessage_Stop() => Calls.Add("derived.Stop");
        void OnMessage_Fall() => Calls.Add("derived.OnFall");   // no event "Fall"
    }

    [Fact]
    public void Private_and_inherited_operations_bind_once_and_statics_never()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var bus = MakeBus(out _);
        Log.Clear();
        // Reflection on a derived type leaves out the private methods of its base, so
        // OnMessage_FallImpact is found only by walking up the base types. On that walk
        // OnMessage_Stop turns up in both classes and must still be bound once, to the override.
        bus.Register(new Derived());
        bus.Stop.Send();
        bus.FallImpact.Send(1);
        // The only method for this event is static, so nothing is called.
        bus.HUDDamageFlash.Send(default);
        Assert.Equal(new[] { "derived.Stop", "base.Fall" }, Calls);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Absent_targets_and_empty_handlers_are_reported()
    {
        using var host = new HeadlessHost();
        var bus = MakeBus(out _);
        Log.Clear();
        bus.Register(null);
        bus.Unregister(null);
        var destroyed = new SceneObject("gone").Add<Probe>();
        EngineObject.DestroyNow(destroyed.Object);
        // The reference itself is not null, but a destroyed component is treated as absent;
        // together with the two nulls above that makes three equal lines.
        bus.Register(destroyed);
        Assert.Equal(3, Log.Lines.Count(l => l.Text == "Error: (Player (TestHandler)) Target object was null."));

        Log.Clear();
        var empty = new SceneObject("Empty").Add<EmptyHandler>();
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Warning: (Empty (EmptyHandler)) Found no fields to store as events.");
        // With no events to match, the listener's methods are passed over without an error.
        empty.Register(new Listener("x"));
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// An empty component, there only to be destroyed.
    /// </summary>
    class Probe : Behaviour { }

    [Fact]
    public void Slot_signatures_and_their_index_errors()
    {
        using var host = new HeadlessHost();
        var bus = MakeBus(out _);
        // Slot 0 reads the value, so it takes nothing and returns a float; slot 1 writes it, so it
        // takes a float and returns nothing.
        Assert.Equal(typeof(void), bus.Health.GetParameterType(0));
        Assert.Equal(typeof(float), bus.Health.GetReturnType(0));
        Assert.Equal(typeof(float), bus.Health.GetParameterType(1));
        Assert.Equal(typeof(void), bus.Health.GetReturnType(1));
        Assert.Equal(typeof(void), bus.SetWeapon.GetParameterType(0));   // activity operations take no argument
        // Slot 2 of an activity is a condition, so it returns a bool.
        Assert.Equal(typeof(bool), bus.Run.GetReturnType(2));
        Assert.Equal(typeof(void), bus.Stop.GetParameterType(7));        // no type arguments: always void

        Log.Clear();
        // A value has slots 0 and 1 only. A higher index gives null and logs an error naming the
        // method that was asked, instead of throwing.
        Assert.Null(bus.Health.GetParameterType(2));
        Assert.Null(bus.Health.GetReturnType(5));
        Assert.Equal(new[]
        {
            "Error: (mox_Value<float>) Event 'Health' only supports 2 indices. 'GetParameterType' referenced index 2.",
            "Error: (mox_Value<float>) Event 'Health' only supports 2 indices. 'GetReturnType' referenced index 5.",
        }, Log.Lines.Select(l => l.Text));
    }
}
