/*
 * Exercises the global events, which link senders and listeners through a name and a set of type
 * arguments instead of a shared object. zu_GlobalEvent and GlobalEvent send without an answer,
 * while GlobalEventReturn hands back the last listener's result. Registration comes first, then
 * Send runs the callbacks in that order, and Unregister takes one away. The tests also fix what
 * happens with unknown names, null arguments, mismatched types and listeners that throw.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class GlobalEventTests
{
    // The name table lives for the whole process, so every test takes names of its own.
    static string Name(string test) => "GlobalEventTests " + test;

    /// <summary>
    /// The void methods append to Heard, so its contents show which callbacks ran, in what order
    /// and with which arguments; the others just return an answer to check.
    /// </summary>
    class Listener
    {
        public readonly List<string> Heard = new();
        public void None() => Heard.Add("none");
        public void One(string a) => Heard.Add(a);
        public void Two(string a, int b) => Heard.Add($"{a} {b}");
        public void Three(string a, int b, float c) => Heard.Add($"{a} {b} {c}");
        public bool Yes() => true;
        public bool No() => false;
        public int Sum(int a, int b, int c) => a + b + c;
        public string Echo(string a) => a + "!";
        public int Pair(int a, int b) => a * b;
    }

    [Fact]
    public void Events_with_none_to_three_arguments_reach_their_listeners_in_order()
    {
        var l = new Listener();
        zu_GlobalEvent.Register(Name("none"), l.None);
        GlobalEvent<string>.Register(Name("one"), l.One);
        GlobalEvent<string, int>.Register(Name("two"), l.Two);
        GlobalEvent<string, int, float>.Register(Name("three"), l.Three);
        zu_GlobalEvent.Send(Name("none"));
        GlobalEvent<string>.Send(Name("one"), "a");
        GlobalEvent<string, int>.Send(Name("two"), "b", 2);
        // REQUIRE_LISTENER changes nothing when somebody is registered.
        GlobalEvent<string, int, float>.Send(Name("three"), "c", 3, 0.5f, GlobalEventMode.REQUIRE_LISTENER);
        Assert.Equal(new[] { "none", "a", "b 2", "c 3 0.5" }, l.Heard);
    }

    [Fact]
    public void Questions_return_the_last_listeners_answer_or_the_default()
    {
        var a = new Listener();
        var b = new Listener();
        // A name nobody has registered yields the default of the return type, here false, without
        // an error.
        Assert.False(GlobalEventReturn<bool>.Send(Name("nobody")));
        GlobalEventReturn<bool>.Register(Name("answer"), a.Yes);
        GlobalEventReturn<bool>.Register(Name("answer"), b.No);
        Assert.False(GlobalEventReturn<bool>.Send(Name("answer")));
        // False is also the default, so the previous check alone would not prove that b answered.
        // With b removed, a's true comes through, which shows both were registered and the later
        // one won.
        GlobalEventReturn<bool>.Unregister(Name("answer"), b.No);
        Assert.True(GlobalEventReturn<bool>.Send(Name("answer")));
        GlobalEventReturn<string, string>.Register(Name("echo"), a.Echo);
        Assert.Equal("hi!", GlobalEventReturn<string, string>.Send(Name("echo"), "hi"));
        GlobalEventReturn<int, int, int>.Register(Name("pair"), a.Pair);
        // Pair multiplies, so 3 and 4 must give 12; a sum would give 7.
        Assert.Equal(12, GlobalEventReturn<int, int, int>.Send(Name("pair"), 3, 4));
        GlobalEventReturn<int, int, int, int>.Register(Name("sum"), a.Sum);
        Assert.Equal(6, GlobalEventReturn<int, int, int, int>.Send(Name("sum"), 1, 2, 3));

        // Once its last listener has gone the name stays known: a required listener raises nothing.
        GlobalEventReturn<bool>.Unregister(Name("answer"), a.Yes);
        Assert.False(GlobalEventReturn<bool>.Send(Name("answer"), GlobalEventMode.REQUIRE_LISTENER));
    }

    [Fact]
    public void A_callback_registered_twice_runs_twice_until_one_is_removed()
    {
        var l = new Listener();
        zu_GlobalEvent.Register(Name("twice"), l.None);
        zu_GlobalEvent.Register(Name("twice"), l.None);
        zu_GlobalEvent.Send(Name("twice"));
        Assert.Equal(2, l.Heard.Count);
        // Each mention of l.None makes a new delegate, but delegates are equal when target and
        // method match, so one of the two entries is removed. The None of another Listener has a
        // different target and matches nothing. Two calls before plus one after make the 3 below.
        zu_GlobalEvent.Unregister(Name("twice"), l.None);
        zu_GlobalEvent.Unregister(Name("twice"), new Listener().None);   // not in the list: nothing
        zu_GlobalEvent.Send(Name("twice"));
        Assert.Equal(3, l.Heard.Count);
    }

    [Fact]
    public void Misuse_raises_errors()
    {
        var l = new Listener();
        // Unregistering a name that was never registered throws, unlike removing an unlisted
        // callback from a known name, which is ignored.
        var unregister = Assert.Throws<GlobalEventInternal.UnregisterException>(() => zu_GlobalEvent.Unregister(Name("never"), l.None));
        Assert.Equal($"Attempting to Unregister the event {Name("never")} but mox_GlobalEvent has not registered this event.", unregister.Message);
        var send = Assert.Throws<GlobalEventInternal.SendException>(() => zu_GlobalEvent.Send(Name("never"), GlobalEventMode.REQUIRE_LISTENER));
        Assert.Contains(Name("never"), send.Message);
        zu_GlobalEvent.Send(Name("never"));   // without a required listener: nothing

        Assert.Equal("name", Assert.Throws<ArgumentNullException>(() => zu_GlobalEvent.Register("", l.None)).ParamName);
        Assert.Equal("callback", Assert.Throws<ArgumentNullException>(() => zu_GlobalEvent.Register(Name("x"), null!)).ParamName);
        // Nobody listens to this name, yet the null is still reported, so arguments are checked
        // whether or not there is a listener.
        Assert.Equal("arg2", Assert.Throws<ArgumentNullException>(() => GlobalEvent<string, string>.Send(Name("nobody listens"), "a", null!)).ParamName);

        GlobalEvent<string>.Register(Name("typed"), l.One);
        // The first registration fixes the callback type for a name. Another signature under the
        // same name fails with a cast error on both Register and Send, and the listener already
        // there keeps working.
        Assert.Throws<InvalidCastException>(() => zu_GlobalEvent.Register(Name("typed"), l.None));
        Assert.Throws<InvalidCastException>(() => GlobalEvent<int>.Send(Name("typed"), 1));
        GlobalEvent<string>.Send(Name("typed"), "still fine");
        Assert.Equal(new[] { "still fine" }, l.Heard);

        GlobalEventReturn<bool>.Register("Tracking Enemy", l.Yes);
        Assert.False(GlobalEventReturn<bool>.Send("Tracking enemy"));   // names compare exactly
        // This name is not built by Name, so it is taken out again to keep the listener from
        // answering elsewhere in the process.
        GlobalEventReturn<bool>.Unregister("Tracking Enemy", l.Yes);
    }

    [Fact]
    public void A_failing_listener_stops_the_send_and_reaches_the_sender()
    {
        var l = new Listener();
        GlobalEvent<string>.Register(Name("fails"), l.One);
        GlobalEvent<string>.Register(Name("fails"), _ => throw new InvalidOperationException("boom"));
        // The same listener stands before and after the one that throws. A single "x" in Heard
        // shows that the first call went through and the third was never reached.
        GlobalEvent<string>.Register(Name("fails"), l.One);
        Assert.Throws<InvalidOperationException>(() => GlobalEvent<string>.Send(Name("fails"), "x"));
        Assert.Equal(new[] { "x" }, l.Heard);
    }

    [Fact]
    public void A_destroyed_engine_object_is_still_an_argument()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("gone");
        EngineObject.DestroyNow(o);
        SceneObject? heard = null;
        GlobalEvent<SceneObject>.Register(Name("destroyed"), x => heard = x);
        // A null argument makes Send throw, and a destroyed object must not be mistaken for one:
        // the listener receives the very same reference.
        GlobalEvent<SceneObject>.Send(Name("destroyed"), o);
        Assert.Same(o, heard);
    }
}
