using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

// The hub's operations with logic of their own: the input locks, the save and load broadcasts and the reload
// of the saved level during play.
public sealed partial class EventManager
{
    // Owners of input locks, one entry per lock, in lock order; absent owners may stand here too.
    readonly List<object?> lockers = new();

    /// Takes a lock on the player's input for the owner. The first lock raises OnFreezeInput with true.
    public void LockInput(object? locker)
    {
        lockers.Add(locker);
        // Dead owners still count here: they are dropped only by an unlock or the query.
        if (lockers.Count == 1) OnFreezeInput?.Invoke(true);
    }

    /// Releases one lock of the owner (owners compare by identity), drops the locks of destroyed owners and,
    /// when none is left, raises OnFreezeInput with false (also when nothing was locked).
    public void UnlockInput(object? locker)
    {
        for (int i = 0; i < lockers.Count; i++)
            if (ReferenceEquals(lockers[i], locker)) { lockers.RemoveAt(i); break; }
        lockers.RemoveAll(ShouldRemoveLocker);
        if (lockers.Count == 0) OnFreezeInput?.Invoke(false);
    }

    /// Whether any live lock remains; drops the locks of destroyed owners and raises nothing.
    public bool IsInputFreezed
    {
        get
        {
            lockers.RemoveAll(ShouldRemoveLocker);
            return lockers.Count > 0;
        }
    }

    /// A dead lock owner: an absent entry, or a scene object or component that has been destroyed. Plain
    /// objects (such as the scene loader) are never dead.
    public static bool ShouldRemoveLocker(object? obj) => obj is null || (obj is EngineObject e && e.IsDestroyed);

    /// The save broadcast: when any saver is subscribed, every saver writes its keys into the save store, each
    /// inside its own guard, and then the whole store is written to the running game's file once.
    public void SaveGame()
    {
        if (savers.Count == 0) return;
        Scenes.UnloadUnusedAssets();   // not waited for
        foreach (Action saver in savers.Snapshot())
        {
            try { saver(); }
            catch (Exception e) { Log.Error("Something failed while saving " + e.Message + " " + (e.StackTrace ?? "(no stack trace)")); }
        }
        PlayerSaveManager.WriteSave();
        Scenes.CollectGarbage();
        Scenes.UnloadUnusedAssets();
    }

    /// The load broadcast: every loader reads its keys back, each inside its own guard. The store was reloaded
    /// before by the save-level load.
    public void LoadGame() => CallEach(loaders.Snapshot(), "loading");

    /// The end of a level reload (after the load broadcast): every listener inside its own guard.
    public void LevelReloadEnd() => CallEach(OnLevelReloadEnd, "ending the level reload");

    // One listener that fails (a saved value it could not take) must not keep the others from restoring theirs:
    // it is one error line naming it, and the next one runs.
    static void CallEach(Action? listeners, string what)
    {
        if (listeners == null) return;
        CallEach(Array.ConvertAll(listeners.GetInvocationList(), d => (Action)d), what);
    }

    static void CallEach(Action[] listeners, string what)
    {
        foreach (Action listener in listeners)
        {
            try { listener(); }
            catch (Exception e) { Log.Error($"Something went wrong while {what}: {ListenerName(listener)} failed: {e}"); }
        }
    }

    static string ListenerName(Delegate listener)
    {
        string name = (listener.Method.DeclaringType?.Name ?? "?") + "." + listener.Method.Name;
        return listener.Target is Component c && c ? name + " of " + c.Object.Name : name;
    }

    /// Reloads the saved level during play: mutes all sound, raises OnLevelReloadStart (each listener inside its
    /// own guard) and starts the reload on the application object.
    public void RestartGame()
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio.MuteSound(true);
        else Log.Error("No audio manager to mute before the level reload");
        CallEach(OnLevelReloadStart, "starting the level reload");
        var app = ApplicationManager.Instance;
        if (app == null) { Log.Error("No application manager to reload the saved level"); return; }
        app.RestartSaveLevel();
    }
}

/// The subscribers of a broadcast in the order they came, as a multicast delegate keeps them: one subscribing
/// adds to the list in place of copying all the others.
sealed class Listeners
{
    readonly List<Action> list = new();

    public int Count => list.Count;

    public void Clear() => list.Clear();

    public void Add(Action? value)
    {
        if (value is null) return;
        if (value.HasSingleTarget) { list.Add(value); return; }
        foreach (Action d in value.GetInvocationList()) list.Add(d);
    }

    /// As a delegate's removal: the last run of the value's listeners in order goes.
    public void Remove(Action? value)
    {
        if (value is null) return;
        if (value.HasSingleTarget)
        {
            int at = list.LastIndexOf(value);
            if (at >= 0) list.RemoveAt(at);
            return;
        }
        var run = value.GetInvocationList();
        for (int start = list.Count - run.Length; start >= 0; start--)
        {
            int i = 0;
            while (i < run.Length && list[start + i].Equals(run[i])) i++;
            if (i < run.Length) continue;
            list.RemoveRange(start, run.Length);
            return;
        }
    }

    /// The listeners as they are now: one that subscribes during the broadcast waits for the next.
    public Action[] Snapshot() => list.ToArray();
}
