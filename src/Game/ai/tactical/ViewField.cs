using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A trigger volume on the view-field layer that reports the player's colliders coming in and going out, to
/// its owner and to the game-wide view-field events.
public class ViewField : Behaviour, ITriggerListener
{
    public const int FieldLayer = 15;

    Collider? trigger;
    readonly List<Collider> player = new();

    public event Action<Player?> onPlayerEnter = _ => { };
    public event Action<Player?> onPlayerExit = _ => { };

    /// The field's collider.
    public Collider? Trigger => trigger == null ? null : trigger;

    protected override void OnWake()
    {
        Object.Layer = FieldLayer;
        trigger = Get<Collider>();
        if (trigger != null && !trigger!.IsTrigger) trigger!.IsTrigger = true;
    }

    public void TriggerEntered(Collider other)
    {
        if (other.Object.Layer != zu_Layer.LocalPlayer) return;
        var events = EventManager.Instance;
        if (events != null && events.OnViewFieldEnter != null && trigger != null) events.OnViewFieldEnter(other, trigger!);
        if (player.Contains(other)) return;
        player.Add(other);
        onPlayerEnter(other.Object.GetInParents<Player>());
    }

    public void TriggerExited(Collider other)
    {
        if (other == null) { player.Remove(other!); return; }
        if (other.Object.Layer != zu_Layer.LocalPlayer) return;
        var events = EventManager.Instance;
        if (events != null && events.OnViewFieldExit != null && trigger != null) events.OnViewFieldExit(other, trigger!);
        if (player.Remove(other)) onPlayerExit(other.Object.GetInParents<Player>());
    }

    protected override void OnDestroyed()
    {
        var events = EventManager.Instance;
        // The field's own collider may go first when the object is destroyed; the notices still name it.
        if (events != null && events.OnViewFieldExit != null && !ReferenceEquals(trigger, null))
            foreach (var c in player) events.OnViewFieldExit(c, trigger!);
        player.Clear();
    }
}
