/*
 * Fits the motor's standing and crouched sizes to a solid capsule on the same object. Waking takes
 * the capsule's height as the standing size; start and crouch changes write the current size back,
 * so InitCollider must run before RefreshCollider.
 */
using System.Numerics;
using Fallow.Engine.Physics;

namespace Fallow.Game;

/// The motor base on a plain (non-trigger) capsule collider.
public abstract class zu_CapsuleController : zu_Controller
{
    protected CapsuleCollider? m_CapsuleCollider;
    bool m_CapsuleLooked;

    /// The object's capsule collider when it is one that is not a trigger, found on first use.
    public CapsuleCollider? CapsuleCollider
    {
        get
        {
            // A miss is remembered too; the search repeats only when a found capsule was
            // destroyed, which then equals null although its reference remains.
            if (!m_CapsuleLooked || ((object?)m_CapsuleCollider != null && m_CapsuleCollider == null))
            {
                var c = Get<CapsuleCollider>();
                m_CapsuleCollider = c != null && !c!.IsTrigger ? c : null;
                m_CapsuleLooked = true;
            }
            return m_CapsuleCollider == null ? null : m_CapsuleCollider;
        }
    }

    protected override void InitCollider()
    {
        var c = CapsuleCollider;
        if (c == null) return;
        Transform.LocalPosition = Vector3.Zero;
        (c.Center, c.Radius) = TakeNormalSize(c.Height);
    }

    /// <summary>
    /// With the default modifier, crouching turns height 2, centre Y 1 into 1 and 0.5, so the
    /// capsule's bottom stays at 0.
    /// </summary>
    protected override void RefreshCollider()
    {
        var c = CapsuleCollider;
        if (c == null) return;
        (c.Height, c.Center) = CurrentColliderSize();
    }

    public override void EnableCollider(bool enabled)
    {
        var c = CapsuleCollider;
        if (c != null) c.Enabled = enabled;
    }

    protected virtual float OnValue_Radius { get { var c = CapsuleCollider; return c != null ? c!.Radius : 0; } }
    protected virtual float OnValue_Height { get { var c = CapsuleCollider; return c != null ? c!.Height : 0; } }
}
