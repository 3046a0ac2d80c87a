/*
 * Checks how value and attempt events on a bus bind, rebind and reset. Small plain classes with
 * private members named OnValue_ or OnAttempt_ plus the event's name are registered on a
 * TestHandler, and the tests then call Get, Set or Try to see whose member answers. A value holds
 * a getter and a setter that can come from different objects, while an attempt holds one method.
 * Unregistering returns these slots to their defaults, not to an earlier binding.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class EventKindTests
{
    class HealthOwner
    {
        public float health = 100;
        float OnValue_Health { get => health; set => health = value; }
    }

    class HealthReader
    {
        float OnValue_Health => 42;
    }

    class HealthWriter
    {
        /// <summary>
        /// Starts at a value no test sends, so a write can be told from no write.
        /// </summary>
        public float written = -1;
        float OnValue_Health { set => written = value; }
    }

    [Fact]
    public void Values_read_and_write_through_the_last_bound_property()
    {
        using var host = new HeadlessHost();
        var bus = new SceneObject("Player").Add<TestHandler>();
        var owner = new HealthOwner();
        bus.Register(owner);
        Assert.Equal(100, bus.Health.Get());
        // Set must land in the owner's own field, which is why the check reads owner.health and
        // not the bus.
        bus.Health.Set(55);
        Assert.Equal(55, owner.health);

        // A later reader replaces the reader only; the writer stays the owner's.
        var reader = new HealthReader();
        bus.Register(reader);
        Assert.Equal(42, bus.Health.Get());
        bus.Health.Set(10);
        Assert.Equal(10, owner.health);

        // Whoever unregisters, both slots go back to their defaults.
        bus.Unregister(reader);
        Assert.Equal(0, bus.Health.Get());
        bus.Health.Set(99);
        Assert.Equal(10, owner.health);
    }

    [Fact]
    public void A_reader_leaving_takes_the_other_components_writer_with_it()
    {
        using var host = new HeadlessHost();
        var bus = new SceneObject("Player").Add<TestHandler>();
        var reader = new HealthReader();
        var writer = new HealthWriter();
        bus.Register(reader);
        bus.Register(writer);
        bus.Health.Set(3);
        Assert.Equal(3, writer.written);
        // The reader never supplied a setter, yet its leaving clears that slot too: Set(4) is
        // dropped, written keeps the 3 from before, and Get falls back to 0.
        bus.Unregister(reader);
        bus.Health.Set(4);
        Assert.Equal(3, writer.written);
        Assert.Equal(0, bus.Health.Get());
    }

    [Fact]
    public void Unbound_values_read_their_type_default_and_drop_writes()
    {
        using var host = new HeadlessHost();
        var bus = new SceneObject("Player").Add<TestHandler>();
        bus.Health.Set(5);
        Assert.Equal(0f, bus.Health.Get());
        // A struct falls back to its zero value, while the string and Platform read as null.
        Assert.Equal(Vector3.Zero, bus.Position.Get());
        Assert.Null(bus.CurrentWeaponName.Get());
        Assert.Null(bus.Platform.Get());
    }

    /// <summary>
    /// Both OnAttempt_Fire methods return false, so the answer cannot show which one ran; the calls
    /// counter does. For AddItem, FireA refuses everything and FireB accepts strings, so a true
    /// answer to "medkit" has to come from FireB.
    /// </summary>
    class FireA { public int calls; bool OnAttempt_Fire() { calls++; return false; } bool OnAttempt_AddItem(object item) => false; }
    class FireB { bool OnAttempt_Fire() => false; bool OnAttempt_AddItem(object item) => item is string; }

    [Fact]
    public void Attempts_answer_true_unbound_and_keep_only_the_last_binding()
    {
        using var host = new HeadlessHost();
        var bus = new SceneObject("Player").Add<TestHandler>();
        Assert.True(bus.Fire.Try());
        Assert.True(bus.AddItem.Try(new object()));

        var a = new FireA();
        var b = new FireB();
        Log.Clear();
        bus.Register(a);
        bus.Register(b);
        const string warning = "Warning: Event 'AddItem' of type (mox_Attempt) targets multiple methods. Events of this type must reference a single method (only the last reference will be functional).";
        Assert.Equal(new[] { warning }, Log.Lines.Select(l => l.Text));   // the argument-less attempt replaces silently
        Assert.False(bus.Fire.Try());
        Assert.Equal(0, a.calls);
        Assert.True(bus.AddItem.Try("medkit"));
        Assert.False(bus.AddItem.Try(new object()));

        // When the last binder leaves the attempt answers true again; the earlier one is not restored.
        bus.Unregister(b);
        // FireB refuses a plain object and FireA refuses everything, so true here can only be the
        // unbound default.
        Assert.True(bus.AddItem.Try(new object()));
        Assert.True(bus.Fire.Try());
        Assert.Equal(0, a.calls);

        // Unregister reset the slot, so binding again warns no more.
        Log.Clear();
        bus.Register(b);
        Assert.Empty(Log.Lines);
    }
}
