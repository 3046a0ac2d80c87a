using Fallow.Engine.Input;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Physics;

/// Implemented by behaviours that want to know when the pointer (the mouse, or the first touch) is over one
/// of their object's colliders, as seen through the main camera.
public interface IColliderPointerListener
{
    /// The pointer came over the collider.
    void PointerEntered() { }
    /// The pointer left the collider (or the collider went away from under it).
    void PointerExited() { }
    /// The primary mouse button, or the first touch, went down over the collider.
    void PointerPressed() { }
}

/// Casts the pointer's screen ray from the main camera once a frame, before the frame's updates, and tells
/// the listeners on the hit collider's object what changed.
public static class ColliderPointer
{
    static Collider? over;

    /// The collider under the pointer at the last check, or none.
    public static Collider? Over => over == null ? null : over;

    internal static void Reset() => over = null;

    internal static void Update()
    {
        Collider? hit = null;
        bool pressed = false;
        var camera = Camera.Main;
        bool touch = InputState.TouchCount > 0;
        if (camera != null && (touch || !InputState.TouchScreen))
        {
            var point = touch ? InputState.GetTouch(0).Position : InputState.MousePosition;
            var ray = camera.ScreenPointToRay(point);
            if (Physics.Raycast(ray.Origin, ray.Direction, out var rayHit, camera.FarClip)) hit = rayHit.Collider;
            pressed = touch ? InputState.GetTouch(0).Phase == TouchPhase.Began : InputState.Down(Key.Mouse0);
        }
        if (!ReferenceEquals(hit, over))
        {
            var previous = over;
            over = hit;
            if (previous != null) Tell(previous, l => l.PointerExited());
            if (hit != null) Tell(hit, l => l.PointerEntered());
        }
        if (pressed && hit != null) Tell(hit, l => l.PointerPressed());
    }

    // The listeners of the calls under way, each call's after those of the calls around it, so the pointer
    // moving from collider to collider allocates nothing.
    static readonly List<IColliderPointerListener> listeners = new();

    static void Tell(Collider collider, Action<IColliderPointerListener> call)
    {
        int first = listeners.Count;
        collider.Object.AddAll(listeners);
        int last = listeners.Count;
        try
        {
            for (int i = first; i < last; i++)
            {
                var l = listeners[i];
                if (l is Behaviour b && (!b || !b.IsActiveAndEnabled)) continue;
                try { call(l); } catch (Exception e) { Platform.Log.Error($"Pointer listener failed: {e}"); }
            }
        }
        finally { listeners.RemoveRange(first, listeners.Count - first); }
    }
}
