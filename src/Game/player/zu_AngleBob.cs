using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Makes its object sway: each frame its Euler angles follow a cosine wave of game time per axis around the
/// angles it had when created, to which it returns whenever it is enabled; optionally it turns towards the
/// wave gradually instead of following it exactly.
public class zu_AngleBob : Behaviour
{
    /// Amplitude per axis, degrees.
    public Vector3 BobAmp = new(0, 0.1f, 0);
    /// Rate per axis, radians per second.
    public Vector3 BobRate = new(0, 4, 0);
    /// Constant turn about the y axis, degrees.
    public float YOffset;
    /// Draw a new `YOffset` in 0..1 each time the component is enabled.
    public bool RandomizeBobOffset;
    /// Apply the wave to the local angles along the object's own axes.
    public bool LocalMotion;
    /// Turn towards the waved rotation by the frame time's share each frame instead of setting it.
    public bool FadeToTarget;

    protected Transform m_Transform = null!;
    protected Vector3 m_InitialRotation;
    protected Vector3 m_Offset;

    /// Where the random draws come from; tests seed it.
    public Random Random { get; set; } = new();

    protected override void OnWake()
    {
        m_Transform = Transform;
        m_InitialRotation = m_Transform.EulerAngles;
    }

    protected override void OnEnabled()
    {
        m_Transform.EulerAngles = m_InitialRotation;
        if (RandomizeBobOffset) YOffset = Random.NextSingle();
    }

    protected override void OnFrame()
    {
        m_Offset = zu_MathUtility.Sinus(BobRate, BobAmp, 0, m_Offset);
        var yaw = Vector3.UnitY * YOffset;
        if (LocalMotion)
        {
            m_Transform.EulerAngles = m_InitialRotation + yaw;
            m_Transform.LocalEulerAngles += m_Transform.TransformDirection(m_Offset);
        }
        else if (FadeToTarget)
        {
            var target = Rotations.Euler(m_InitialRotation + m_Offset + yaw);
            // Normalised blend; the shorter way round, so the two signs of one rotation never cancel out.
            m_Transform.Rotation = Quaternion.Lerp(m_Transform.Rotation, target, Math.Clamp(GameTime.Delta, 0, 1));
        }
        else m_Transform.EulerAngles = m_InitialRotation + m_Offset + yaw;
    }
}
