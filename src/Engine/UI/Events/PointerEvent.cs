using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.UI.Events;

public enum PointerButton { Left, Right, Middle }

/// What the interface hit test found at a screen point: the object and graphic, its canvas, and its place
/// in the drawing order.
public struct UiHit
{
    public SceneObject? Object;
    public Graphic? Graphic;
    public Canvas? Canvas;
    public Vector2 ScreenPosition;
    internal int Batch, Depth;

    public readonly bool IsValid => Object != null;
    public override readonly string ToString() => Object == null ? "nothing" : Object.Name;
}

/// One pointer's state as it is handed to receivers: positions in screen pixels from the lower-left corner,
/// what it hit, what it pressed and drags. The mouse's pointer id is -1 (its right and middle buttons have
/// their own events with ids -2 and -3); a touch's is its finger id.
public sealed class PointerEvent
{
    internal readonly List<SceneObject> hovered = new();
    internal SceneObject? lastPressed;

    public int PointerId { get; internal set; }
    public PointerButton Button { get; internal set; }
    /// Where the pointer is now.
    public Vector2 Position { get; internal set; }
    /// Movement since the last frame.
    public Vector2 Delta { get; internal set; }
    /// Where the current press began.
    public Vector2 PressPosition { get; internal set; }
    /// Scroll wheel movement this frame (y up is away from the user).
    public Vector2 ScrollDelta { get; internal set; }
    /// What the pointer is over now.
    public UiHit CurrentHit { get; internal set; }
    /// What the pointer was over when the press began.
    public UiHit PressHit { get; internal set; }
    /// The object the pointer has entered (the top hit), or null.
    public SceneObject? Entered { get; internal set; }
    /// The object that received the press (or would receive the click), or null.
    public SceneObject? Pressed { get; internal set; }
    /// The object hit when the press began, whether or not it took the press.
    public SceneObject? RawPressed { get; internal set; }
    /// The object that gets the drag events of this press, or null.
    public SceneObject? DragTarget { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// Whether a release now would count as a click.
    public bool EligibleForClick { get; internal set; }
    /// Presses in quick succession on the same object (2 for a double click).
    public int ClickCount { get; internal set; }
    /// Real time of the last press.
    public double ClickTime { get; internal set; }
    /// Whether the button is held.
    public bool IsPressed { get; internal set; }
    /// Objects the pointer is inside, from the top hit upwards.
    public IReadOnlyList<SceneObject> Hovered => hovered;
    /// Set by a receiver that has dealt with the event.
    public bool Used { get; private set; }

    public void Use() => Used = true;
    public bool IsMoving => Delta.LengthSquared() > 0;

    internal void Reuse() => Used = false;
}
