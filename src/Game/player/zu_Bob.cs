using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Makes its object hover: each frame its position follows a cosine wave of game time per axis around the
/// place it had when created, to which it returns whenever it is enabled.
public class zu_Bob : Behaviour
{
    /// Amplitude per axis, world units.
    public Vector3 BobAmp = new(0, 0.1f, 0);
    /// Rate per axis, radians per second.
    public Vector3 BobRate = new(0, 4, 0);
    /// Time offset (phase) of all three waves, seconds.
    public float BobOffset;
    /// Constant height added along the world up axis.
    public float GroundOffset;
    /// Draw a new `BobOffset` in 0..1 each time the component is enabled.
    public bool RandomizeBobOffset;
    /// Apply the wave along the object's own axes.
    public bool LocalMotion;

    protected Transform m_Transform = null!;
    protected Vector3 m_InitialPosition;
    protected Vector3 m_Offset;

    /// Where the random draws come from; tests seed it.
    public Random Random { get; set; } = new();

    protected override void OnWake()
    {
        m_Transform = Transform;
        m_InitialPosition = m_Transform.Position;
    }

    protected override void OnEnabled()
    {
        m_Transform.Position = m_InitialPosition;
        if (RandomizeBobOffset) BobOffset = Random.NextSingle();
    }

    protected override void OnFrame()
    {
        m_Offset = zu_MathUtility.Sinus(BobRate, BobAmp, BobOffset, m_Offset);
        if (LocalMotion)
        {
            m_Transform.Position = m_InitialPosition + Vector3.UnitY * GroundOffset;
            m_Transform.LocalPosition += m_Transform.TransformDirection(m_Offset);
        }
        else m_Transform.Position = m_InitialPosition + m_Offset + Vector3.UnitY * GroundOffset;
    }
}
