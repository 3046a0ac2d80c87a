/*
 * Puts a yes/no question between walking into a trigger and leaving the level. TriggerEntered
 * builds the window, wires its buttons and locks input under this link. OnYes uses a teleport, and
 * a completed answer ends in Free, which undoes both lock and window. windowInstance marks a
 * question in progress.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game.Link;

/// A scene exit: a trigger volume under a teleport or an encounter exit. The player walking in is asked in a
/// yes/no window, with input locked meanwhile; yes uses the teleport above.
public class Link : Behaviour, ITriggerListener
{
    public LocalizedStringBundle text = new();
    /// The window's template.
    public Template? panel;
    [Transient] public ModalWindow? windowInstance;

    public void TriggerEntered(Collider other)
    {
        if (SceneLoadManager.LevelLoading) return;
        var player = DamageZone.PlayerOf(other);
        if (player == null) return;
        var bus = player!.FPPlayer;
        if (bus != null && bus!.Zoom.Active) return;
        if (windowInstance != null) return;   // already asking: one window, one lock
        if (panel == null) { Log.Error("No panel to show"); return; }
        var window = panel!.Instantiate().Get<ModalWindow>();
        if (window == null) { Log.Error("No panel to show"); return; }
        windowInstance = window;
        var yes = window!.YesButton;
        if (yes != null) yes!.onClick.AddListener(OnYes);
        var no = window.NoButton;
        if (no != null) no!.onClick.AddListener(OnNo);
        window.OnCancel.AddListener(OnNo);
        if (window.TextField != null) window.TextField!.Text = text;
        // Locked last, after every early return, so a failed opening leaves no lock behind.
        EventManager.Instance.LockInput(this);
    }

    public void TriggerExited(Collider other) { }

    public void OnYes()
    {
        var player = Player.Instance;
        if (player == null) { Log.Error("No player found"); return; }
        ITeleport? teleport = null;
        // Climbs from this object towards the root and takes the nearest teleport: one on the
        // parent wins over one on the grandparent. The break leaves only the inner loop; the outer
        // condition ends the climb.
        for (var t = Transform; t != null && teleport is null; t = t.Parent)
            foreach (var c in t.Object.Components)
                if (c is ITeleport found) { teleport = found; break; }
        if (teleport is null) { Log.Error("No teleport found"); return; }
        teleport.Use(player!);
        Free();
    }

    public void OnNo() => Free();

    public void Free()
    {
        EventManager.Instance.UnlockInput(this);
        if (windowInstance != null) Destroy(windowInstance!.Object);
        windowInstance = null;
    }

    protected override void OnDestroyed()
    {
        // A link destroyed while asking gives up its lock and window here, since the lock is held
        // in its name.
        if (windowInstance != null) Free();
    }
}
