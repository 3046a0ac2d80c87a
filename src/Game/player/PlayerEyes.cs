using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's look probe: at the end of each frame, after the camera is placed, it casts from the camera
/// along its view and announces the usable interaction object it finds through the event hub, or an empty
/// announcement when that goes away. Made and owned by the player object.
public class PlayerEyes
{
    protected Player m_player;
    protected FPCamera? m_camera;
    protected FPController? m_controller;
    protected FPPlayerEventHandler? m_playerEventHandler;
    /// The view-field triggers the player's body is inside.
    public List<Collider> nearItems = new();
    /// The collider of the usable object looked at.
    public Collider? selectedItem;
    /// The object looked at.
    public InteractionObject? lookItem;
    public LayerMask blockingMask;
    public LayerMask itemMask;
    public float lookDistance;
    /// Whether looking at objects is allowed now.
    public bool canAccessInventory = true;

    readonly Action<bool> m_OnInventoryAccess;
    readonly Action m_ResetInventoryAccess;
    Routine? m_Routine;

    public PlayerEyes(Player player, float inLookDistance, LayerMask inBlockingMask, LayerMask inItemMask)
    {
        m_player = player;
        m_camera = player.FPCamera;
        m_controller = player.FPController;
        m_playerEventHandler = player.FPPlayer;
        blockingMask = inBlockingMask;
        itemMask = inItemMask;
        lookDistance = inLookDistance;
        if (m_controller != null) m_Routine = m_controller!.StartRoutine(CheckItem());
        m_OnInventoryAccess = OnInventoryAccessStateChanged;
        m_ResetInventoryAccess = ResetInventoryAccess;
        var events = EventManager.Instance;
        events.OnInventoryAccessStateChanged += m_OnInventoryAccess;
        events.OnLevelReloadEnd += m_ResetInventoryAccess;
    }

    /// Withdraws the probe's subscriptions; the player object calls it when destroyed.
    public void Deinit()
    {
        var events = EventManager.Instance;
        events.OnInventoryAccessStateChanged -= m_OnInventoryAccess;
        events.OnLevelReloadEnd -= m_ResetInventoryAccess;
    }

    public InteractionObject? GetLookItem() => Present(lookItem) ? lookItem : null;

    public void OnInventoryAccessStateChanged(bool newState) => canAccessInventory = newState;

    public void ResetInventoryAccess() => canAccessInventory = true;

    public void AddInteractionObject(Collider player, Collider trigger)
    {
        if (!IsBody(player)) return;
        nearItems.Add(trigger);
    }

    public void RemoveInteractionObject(Collider player, Collider trigger)
    {
        if (!IsBody(player)) return;
        nearItems.Remove(trigger);
        if (nearItems.Count > 0) return;
        selectedItem = null;
        lookItem = null;
        Announce(null);
    }

    /// A picked-up or removed item stops being looked at at once.
    public void UpdateLookItem(InteractionObject obj)
    {
        if (!Present(lookItem) || !ReferenceEquals(lookItem, obj)) return;
        selectedItem = null;
        lookItem = null;
        Announce(null);
    }

    bool IsBody(Collider? collider)
    {
        if (m_controller == null || collider == null) return false;
        var body = m_controller!.BodyCollider;
        return body != null && ReferenceEquals(body, collider);
    }

    /// The interaction object, unless it is a destroyed component.
    static bool Present(InteractionObject? obj) => obj is not null && !(obj is EngineObject e && e.IsDestroyed);

    static void Announce(InteractionObject? obj)
    {
        var listeners = EventManager.Instance.OnGetInteractionObject;
        if (listeners != null) listeners(obj);
    }

    /// The probe routine; it lives on the player's motor and ends with it.
    public IEnumerator CheckItem()
    {
        var wait = Wait.EndOfFrame;
        yield return wait;
        while (true)
        {
            Probe();
            yield return wait;
        }
    }

    void Probe()
    {
        var bus = m_playerEventHandler;
        if (bus != null && bus.Zoom.Active) { lookItem = null; return; }
        if (Present(lookItem) && bus != null && !bus.Interact.TryStart(false)) { lookItem = null; return; }
        if (m_controller != null && m_controller!.StateEnabled("Freeze")) { lookItem = null; return; }

        var previous = lookItem;
        lookItem = null;
        if (m_camera == null) m_camera = m_player.FPCamera;
        if (m_camera == null) return;
        var eye = m_camera!.Transform;
        RayHit hit = default;
        if (canAccessInventory && Cast(eye.Position, eye.Forward, out hit))
            lookItem = FindInteractionObject(hit);

        if (ReferenceEquals(lookItem, previous)) return;
        if (Present(lookItem)) lookItem!.OnSeenByPlayer();
        if (Present(lookItem) && lookItem!.CanInteract(m_player))
        {
            Announce(lookItem);
            selectedItem = hit.Collider;
        }
        else
        {
            Announce(null);
            lookItem = null;
            selectedItem = null;
        }
    }

    readonly RayHit[] m_Hits = new RayHit[16];

    /// The nearest hit that stops the look: a solid collider, or a trigger that is itself an interaction object.
    /// Other triggers (a character's view or alert spheres) are looked through, so they hide nothing inside them.
    bool Cast(Vector3 origin, Vector3 direction, out RayHit hit)
    {
        int count = Physics.RaycastNonAlloc(origin, direction, m_Hits, lookDistance, blockingMask.Value | itemMask.Value, TriggerRule.Include);
        for (int i = 0; i < count; i++)
        {
            var collider = m_Hits[i].Collider;
            if (collider.IsTrigger && collider.Object.Get<InteractionObject>() is null) continue;
            hit = m_Hits[i];
            Array.Clear(m_Hits, 0, count);
            return true;
        }
        Array.Clear(m_Hits, 0, count);
        hit = default;
        return false;
    }

    static InteractionObject? FindInteractionObject(RayHit hit)
    {
        var obj = hit.Object;
        if (obj == null) return null;
        var found = obj!.Get<InteractionObject>();
        if (found is not null) return found;
        var collider = hit.Collider.Object;
        found = collider.GetInChildren<InteractionObject>();
        if (found is not null) return found;
        return collider.GetInParents<InteractionObject>();
    }
}
