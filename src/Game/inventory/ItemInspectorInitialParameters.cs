using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// On an item's pickup template: how the item view first shows it.
public class ItemInspectorInitialParameters : Behaviour
{
    /// Euler angles in degrees.
    public Vector3 initialRotation;
    public Vector3 shift;
    /// The field of view in degrees.
    public float fow = 8;

    public Quaternion InitialRotation => Rotations.Euler(initialRotation);
    public Vector3 Shift => shift;
    public float FOW => fow;
}
