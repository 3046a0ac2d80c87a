using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Turns the object about its own axes at a constant speed of game time.
public class zu_Spin : Behaviour
{
    /// Degrees per second about the object's own x, y and z axes.
    public Vector3 RotationSpeed = new(0, 90, 0);
    protected Transform? m_Transform;

    protected override void OnStart() => m_Transform = Transform;

    protected override void OnFrame()
    {
        if (m_Transform == null) return;
        m_Transform!.Rotate(RotationSpeed * GameTime.Delta);
    }
}
