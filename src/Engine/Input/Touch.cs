using System.Numerics;

namespace Fallow.Engine.Input;

/// Where a finger is in its life on the screen, for this frame.
public enum TouchPhase
{
    /// It touched down since the last frame.
    Began,
    /// It is down and moved since the last frame.
    Moved,
    /// It is down and did not move.
    Stationary,
    /// It lifted since the last frame; this is its last frame.
    Ended,
    /// The device gave up tracking it; this is its last frame.
    Cancelled,
}

/// One finger on the screen in this frame. Positions are screen pixels from the bottom-left corner, y up.
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, float DeltaTime)
{
    /// Whether the finger is still down (not ended or cancelled).
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}

/// The device's motion sensor. The desktop has none: it reads zero and enabling it does nothing.
public sealed class Gyroscope
{
    /// Whether the device has a gyroscope.
    public bool Present { get; internal set; }
    /// Whether readings are switched on (only a present gyroscope can be switched on).
    public bool Enabled { get => enabled && Present; set => enabled = value; }
    /// Rotation rate in radians per second about the device's x, y and z axes, as the device reports them.
    public Vector3 RotationRate => Enabled ? rate : Vector3.Zero;
    /// The device's orientation; identity without a gyroscope.
    public Quaternion Attitude => Enabled ? attitude : Quaternion.Identity;
    /// Gravity in the device's frame, in g; zero without a gyroscope.
    public Vector3 Gravity => Enabled ? gravity : Vector3.Zero;

    bool enabled;
    internal Vector3 rate, gravity;
    internal Quaternion attitude = Quaternion.Identity;

    internal void Clear()
    {
        Present = false; enabled = false;
        rate = gravity = Vector3.Zero; attitude = Quaternion.Identity;
    }
}
