using System.Numerics;

namespace Fallow.Game;

/// One touch as the touch manager hands it to the on-screen controls. Positions are screen pixels from the
/// bottom-left corner.
public readonly struct zu_Touch
{
    /// The device's finger id; 0 for the mouse acting as a finger.
    public readonly int FingerID;
    public readonly Vector2 Position;
    /// Movement in pixels since the last frame.
    public readonly Vector2 DeltaPosition;

    public zu_Touch(int fingerID, Vector2 position, Vector2 deltaPosition)
    {
        FingerID = fingerID;
        Position = position;
        DeltaPosition = deltaPosition;
    }
}

/// A touch handler of a control ("TouchesBegan" and the other phases).
public delegate void zu_TouchesEventHandler(zu_Touch touch);
/// Asked whether a named button went down, went up (hold false) or is held (hold true).
public delegate bool zu_TouchButtonActionEventHandler(string button, bool hold);
/// Answers a named axis.
public delegate float zu_RawAxisEventHandler(string axis);
/// A control's press, hold, release and double-tap bindings.
public delegate void zu_TouchButtonEventBinding();
/// A control's change binding, given the control.
public delegate void zu_TouchChangedEventBinding(UIControl control);
