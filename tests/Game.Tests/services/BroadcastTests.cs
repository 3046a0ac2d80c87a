/*
 * Exercises the EventManager singleton: counted input locks with their freeze notice, the save,
 * load and level reload broadcasts, and the restart sequence. Tests subscribe small recording
 * delegates, call the hub and compare the recorded order. Because the hub is one shared object,
 * locks and subscriptions are state that lasts beyond a single call, and some tests undo theirs in
 * a finally block. Files are checked through PlayerSaveManager, failures through the log.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.services;

public class BroadcastTests
{
    static readonly EventManager Hub = EventManager.Instance;

    /// <summary>
    /// An empty component, used as a lock owner that can be destroyed, unlike a plain object.
    /// </summary>
    sealed class LockOwner : Behaviour { }

    /// <summary>
    /// Returns a live list: each later notice appends true for frozen or false for free.
    /// </summary>
    static List<bool> WatchFreeze()
    {
        var raised = new List<bool>();
        Hub.OnFreezeInput += raised.Add;
        return raised;
    }

    [Fact]
    public void Locks_count_per_call_and_the_freeze_notice_comes_at_the_first_lock_and_the_last_unlock()
    {
        using var data = new TestData();
        var raised = WatchFreeze();
        object a = new(), b = new(), c = new();

        // The locks held go 1, 2, 3 here, stay at 3 for c, then fall to 2, 1 and 0; only the steps
        // to 1 and to 0 raise a notice.
        Hub.LockInput(a);
        Hub.LockInput(b);
        Hub.LockInput(a);
        Assert.Equal(new[] { true }, raised);
        Hub.UnlockInput(c);               // never locked: nothing removed, nothing raised
        Hub.UnlockInput(a);
        Hub.UnlockInput(b);
        Assert.True(Hub.IsInputFreezed);  // a's second lock
        Assert.Equal(new[] { true }, raised);
        Hub.UnlockInput(a);
        Assert.False(Hub.IsInputFreezed);
        Assert.Equal(new[] { true, false }, raised);

        Hub.UnlockInput(a);               // nothing locked: still says "free"
        Assert.Equal(new[] { true, false, false }, raised);
    }

    [Fact]
    public void A_destroyed_owner_stops_counting_but_the_notice_waits_for_the_next_unlock()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var raised = WatchFreeze();
        var owner = new SceneObject("inventory").Add<LockOwner>();
        var loader = SceneLoadManager.Instance;

        Hub.LockInput(owner);
        EngineObject.DestroyNow(owner.Object);
        Hub.LockInput(loader);            // the dead lock still counts here: no second notice
        Assert.Equal(new[] { true }, raised);
        Assert.True(Hub.IsInputFreezed);  // a plain object is never dead
        Hub.UnlockInput(new object());    // anyone's unlock sweeps the dead owners; the loader's lock stays
        Assert.Equal(new[] { true }, raised);
        Hub.UnlockInput(loader);
        Assert.Equal(new[] { true, false }, raised);

        var other = new SceneObject("palmtop").Add<LockOwner>();
        Hub.LockInput(other);
        EngineObject.DestroyNow(other.Object);
        // The query skips the dead owner, though its lock is not swept until the next unlock.
        Assert.False(Hub.IsInputFreezed);
        Assert.Equal(new[] { true, false, true }, raised);   // the query raises nothing
        // Null owns no lock, but the call still sweeps the dead owner; that leaves none, so "free"
        // is raised.
        Hub.UnlockInput(null);
        Assert.Equal(new[] { true, false, true, false }, raised);
        Assert.True(EventManager.ShouldRemoveLocker(null));
        Assert.True(EventManager.ShouldRemoveLocker(owner));
        Assert.False(EventManager.ShouldRemoveLocker(loader));
    }

    [Fact]
    public void The_save_broadcast_guards_each_saver_then_writes_the_store_once()
    {
        using var data = new TestData();
        var calls = new List<string>();
        // Starts true so that the test also fails if the third saver never runs.
        bool fileBeforeLastSaver = true;
        Hub.OnSaveGame += () => { calls.Add("first"); PlayerSaveManager.AddSave("first", 1); };
        Hub.OnSaveGame += () => { calls.Add("second"); throw new InvalidOperationException("saver broke"); };
        Hub.OnSaveGame += () => { calls.Add("third"); fileBeforeLastSaver = File.Exists(PlayerSaveManager.SavePath + ".jss.enc"); };

        Hub.SaveGame();

        Assert.Equal(new[] { "first", "second", "third" }, calls);
        Assert.False(fileBeforeLastSaver);
        var error = Assert.Single(Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Something failed while saving saver broke ", error.Text);
        Assert.Contains(nameof(The_save_broadcast_guards_each_saver_then_writes_the_store_once), error.Text);   // the saver's own stack
        // Read again from disk, so the value below proves that the first saver's entry was written
        // despite the second one's failure.
        PlayerSaveManager.Reload();
        Assert.Equal(1, PlayerSaveManager.LoadSave<int>("first"));
    }

    [Fact]
    public void A_save_without_savers_does_nothing()
    {
        using var data = new TestData();
        // An entry is waiting in the store, so the missing file shows that no write happened, not
        // that there was nothing to write.
        PlayerSaveManager.AddSave("x", 1);
        Hub.SaveGame();
        Assert.False(File.Exists(PlayerSaveManager.SavePath + ".jss.enc"));
    }

    public class Loader : Behaviour
    {
        /// <summary>
        /// A named method on a component, so the log can give type, method and object: "Loader.Fail
        /// of Flashlight".
        /// </summary>
        public void Fail() => throw new InvalidCastException("a saved value of another type");
    }

    [Theory]
    [InlineData("load", "loading")]
    [InlineData("reload start", "starting the level reload")]
    [InlineData("reload end", "ending the level reload")]
    public void The_load_and_reload_broadcasts_reach_every_listener_past_a_failing_one_which_is_named(string which, string what)
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var calls = new List<string>();
        // An event cannot be passed as a value, so the subscription is wrapped in a lambda; raise
        // below must choose the call that matches it.
        Action<Action> add = which switch
        {
            "load" => a => Hub.OnLoadGame += a,
            "reload start" => a => Hub.OnLevelReloadStart += a,
            _ => a => Hub.OnLevelReloadEnd += a,
        };
        Action raise = which switch
        {
            "load" => Hub.LoadGame,
            "reload start" => Hub.RestartGame,
            _ => Hub.LevelReloadEnd,
        };
        // With none of this test's listeners added yet, the broadcast must simply return.
        raise();
        add(() => calls.Add("a"));
        add(new SceneObject("Flashlight").Add<Loader>().Fail);
        add(() => calls.Add("c"));
        // Drops what the first broadcast and the setup logged, so Single below counts only the
        // failing listener's error.
        Log.Clear();
        raise();
        Assert.Equal(new[] { "a", "c" }, calls);
        var error = Log.Lines.Single(l => l.Text.StartsWith("Something went wrong while " + what));
        Assert.Contains("Loader.Fail of Flashlight failed: System.InvalidCastException: a saved value of another type", error.Text);
    }

    [Theory]
    [InlineData("save")]
    [InlineData("load")]
    public void The_save_and_load_listeners_keep_a_delegates_order_and_removal_and_one_added_during_a_broadcast_waits(string which)
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        Action late = () => calls.Add("late");
        // Each broadcast that reaches this listener subscribes late once more, so two broadcasts
        // leave two subscriptions to remove.
        Action adding = () => { calls.Add("adding"); Subscribe(late); };
        void Subscribe(Action x) { if (which == "save") Hub.OnSaveGame += x; else Hub.OnLoadGame += x; }
        void Unsubscribe(Action x) { if (which == "save") Hub.OnSaveGame -= x; else Hub.OnLoadGame -= x; }
        // Clears first, so each assertion sees one broadcast alone.
        void Raise() { calls.Clear(); if (which == "save") Hub.SaveGame(); else Hub.LoadGame(); }

        try
        {
            // The list is a, b, a; removing a takes the last one and leaves a, b. Removing the
            // first would leave b, a.
            Subscribe(a); Subscribe(b); Subscribe(a);
            Unsubscribe(a);            // the last a goes, as from a delegate
            Unsubscribe(() => { });    // never subscribed: nothing goes
            Raise();
            Assert.Equal(new[] { "a", "b" }, calls);

            Subscribe(a + b);          // a combined delegate: its listeners in order, removed as a run
            Subscribe(adding);
            Raise();
            Assert.Equal(new[] { "a", "b", "a", "b", "adding" }, calls);
            Raise();
            Assert.Equal(new[] { "a", "b", "a", "b", "adding", "late" }, calls);
            // Takes the last a, b run out of a, b, a, b and leaves the first pair.
            Unsubscribe(a + b);
            Unsubscribe(adding); Unsubscribe(late); Unsubscribe(late);
            Raise();
            Assert.Equal(new[] { "a", "b" }, calls);
        }
        finally
        {
            // the hub outlives the test
            foreach (var x in new[] { a, b, a, b, adding, late, late }) Unsubscribe(x);
        }
    }

    [Fact]
    public void Restarting_mutes_the_sound_announces_the_reload_and_starts_it()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var app = new SceneObject("Application").Add<ApplicationManager>();
        new SceneObject("Audio").Add<AudioManager>();
        host.Step();
        // Begins unmuted, so that the restart causes a real change of state and the mute event is
        // raised.
        AudioManager.MuteOn = false;
        var order = new List<string>();
        AudioManager.onMuteStateChanged += Muted;
        void Muted(bool on) => order.Add("muted " + on);
        Hub.OnLevelReloadStart += () => order.Add("reload start");
        try
        {
            Hub.RestartGame();
            // The order matters: the sound is already muted when the reload listeners are told.
            Assert.Equal(new[] { "muted True", "reload start" }, order);
            Assert.True(AudioManager.MuteOn);
            Assert.True(Fallow.Engine.Audio.SoundListener.Paused);
            Assert.Equal(0f, Fallow.Engine.Audio.SoundListener.Volume);
        }
        finally
        {
            // The event and the mute state are static, so both are restored here, or they would
            // carry over into later tests.
            AudioManager.onMuteStateChanged -= Muted;
            AudioManager.Instance!.MuteSound(false);
        }
    }
}
