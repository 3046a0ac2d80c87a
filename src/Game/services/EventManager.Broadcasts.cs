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
        savers.Raise(static saver =>
        {
            try { saver(); }
            catch (Exception e) { Log.Error("Something failed while saving " + e.Message + " " + (e.StackTrace ?? "(no stack trace)")); }
        });
        PlayerSaveManager.WriteSave();
        Scenes.CollectGarbage();
        Scenes.UnloadUnusedAssets();
    }

    /// The load broadcast: every loader reads its keys back, each inside its own guard. The store was reloaded
    /// before by the save-level load.
    public void LoadGame() => loaders.Raise(static loader => Guarded(loader, "loading"));

    /// The end of a level reload (after the load broadcast): every listener inside its own guard.
    public void LevelReloadEnd() => CallEach(OnLevelReloadEnd, "ending the level reload");

    // One listener that fails (a saved value it could not take) must not keep the others from restoring theirs:
    // it is one error line naming it, and the next one runs.
    static void CallEach(Action? listeners, string what)
    {
        if (listeners == null) return;
        foreach (Action listener in listeners.GetInvocationList()) Guarded(listener, what);
    }

    static void Guarded(Action listener, string what)
    {
        try { listener(); }
        catch (Exception e) { Log.Error($"Something went wrong while {what}: {ListenerName(listener)} failed: {e}"); }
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
