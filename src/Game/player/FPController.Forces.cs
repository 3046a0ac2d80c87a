/*
 * Keeps the pushes that act on the player apart from the motor's own drive and corrects them after
 * each move. Pushes gather in m_ExternalForce, either at once or through m_SmoothForceFrame, a
 * queue with one share per coming physics step. In a step, UpdateForces takes the next share and
 * damps the sum, UpdateSliding adds the downhill push, and UpdateOutOfControl judges the result
 * before FixedMove applies it. UpdateCollisions must run after that move, because it compares
 * m_PredictedPos with the position reached and calls the deflect methods where they differ.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;

namespace Fallow.Game;

// External forces and their spreading over steps, sliding down steep ground, losing control, and the response
// after each move to the ground, the ceiling and walls.
public partial class FPController
{
    /// Pushes the player: at once at full time scale, spread as a one-step soft force when the game runs slower.
    public virtual void AddForce(Vector3 force)
    {
        if (TimeScale >= 1) AddForceInternal(force);
        else AddSoftForce(force, 1);
    }

    public virtual void AddForce(float x, float y, float z) => AddForce(new Vector3(x, y, z));

    protected virtual void AddForceInternal(Vector3 force) => m_ExternalForce += force;

    /// Spreads a force evenly over up to 120 physics steps, starting now.
    public virtual void AddSoftForce(Vector3 force, float frames)
    {
        // The force is divided by the time scale: nothing can be spread while the game stands still.
        if (TimeScale == 0) return;
        // FixedMove multiplies the move by the time scale, so at scale 0.5 the force is doubled
        // here to carry the body as far.
        force /= TimeScale;
        frames = Math.Clamp(frames, 1, 120);
        var share = force / frames;
        AddForceInternal(share);
        int n = (int)MathF.Round(frames, MidpointRounding.ToEven);
        // The first share is already applied, so n - 1 remain: a force of 12 over 4 frames gives 3
        // now and 3 in slots 0 to 2. Overlapping soft forces add up slot by slot.
        for (int i = 0; i < n - 1; i++) m_SmoothForceFrame[i] += share;
    }

    /// Empties the queue of soft force.
    public virtual void StopSoftForce()
    {
        for (int i = 0; i < m_SmoothForceFrame.Length; i++)
        {
            // Relies on the queue being filled from slot 0 without gaps: the first zero slot
            // counts as its end.
            if (IsZero(m_SmoothForceFrame[i])) break;
            m_SmoothForceFrame[i] = Vector3.Zero;
        }
    }

    protected override void UpdateForces()
    {
        base.UpdateForces();
        if (!IsZero(m_SmoothForceFrame[0]))
        {
            AddForceInternal(m_SmoothForceFrame[0]);
            for (int v = 0; v < 120; v++)
            {
                // Moves the queue down one slot. Once a zero has been copied down, the queue has
                // ended and the loop can stop.
                m_SmoothForceFrame[v] = v < 119 ? m_SmoothForceFrame[v + 1] : Vector3.Zero;
                if (IsZero(m_SmoothForceFrame[v])) break;
            }
        }
        // Dividing shrinks the force without ever reversing it; a damping of 0.05 at an adjusted
        // scale of 1 keeps about 95% per step.
        m_ExternalForce /= 1 + PhysicsForceDamping * zu_TimeUtility.AdjustedTimeScale;
    }

    protected virtual void UpdateSliding()
    {
        bool wasSliding = m_Slide, wasSlidingFast = m_SlideFast;
        m_Slide = false;
        var bus = Player;
        float adjusted = zu_TimeUtility.AdjustedTimeScale;
        if (!m_Grounded)
        {
            m_OnSteepGroundSince = 0;
            m_SlideFast = false;
        }
        else if (GroundAngle > PhysicsSlopeSlideLimit)
        {
            m_Slide = true;
            float slopeLimit = bus != null ? bus.SlopeLimit.Get() : 90;
            // Between the slide limit and the character's own slope limit the slide only creeps:
            // extra speed decays each step, from a floor of slidiness times 0.01.
            if (GroundAngle <= slopeLimit)
            {
                float speed = Math.Max(m_SlopeSlideSpeed, PhysicsSlopeSlidiness * 0.01f);
                m_OnSteepGroundSince = 0;
                m_SlideFast = false;
                speed = MathF.Abs(speed) < 0.0001f ? 0 : speed / (1 + 0.05f * adjusted);
                m_SlopeSlideSpeed = speed;
            }
            else
            {
                if (m_SlopeSlideSpeed > 0.01f) m_SlideFast = true;
                // Zero means the timer is not running. The acceleration below grows with the time
                // since this moment, its factor reaching 1 after 8 seconds.
                if (m_OnSteepGroundSince == 0) m_OnSteepGroundSince = Now;
                m_SlopeSlideSpeed += PhysicsSlopeSlidiness * 0.01f * ((Now - m_OnSteepGroundSince) * 0.125f) * adjusted;
                m_SlopeSlideSpeed = Math.Max(m_SlopeSlideSpeed, PhysicsSlopeSlidiness * 0.01f);
            }
            var n = m_GroundHit.Normal;
            // The double cross product is the downward direction laid into the slope. Its length
            // is the sine of the ground angle, so steeper ground pushes harder.
            AddForce(Vector3.Cross(Vector3.Cross(n, -Vector3.UnitY), n) * m_SlopeSlideSpeed * adjusted);
        }
        else
        {
            m_OnSteepGroundSince = 0;
            m_SlideFast = false;
            m_SlopeSlideSpeed = 0;
        }

        // A player who drives the motor does not count as sliding, though the push above has been
        // added and m_SlideFast stays.
        if (!IsZero(m_MotorThrottle)) m_Slide = false;

        // Holds a height, not a speed. On leaving the ground the difference is the last step's
        // drop, so 10 to 9.7 starts the fall at -0.3.
        if (m_SlideFast) m_SlideFallSpeed = Transform.Position.Y;
        else if (wasSlidingFast && !m_Grounded) m_FallSpeed = Transform.Position.Y - m_SlideFallSpeed;

        if (m_Slide != wasSliding && bus != null) bus.SetState("Slide", m_Slide, true);
    }

    protected virtual void UpdateOutOfControl()
    {
        var bus = Player;
        if (bus == null) return;
        if (m_ExternalForce.Length() > 0.2f || m_FallSpeed < -0.2f || m_SlideFast) bus.OutOfControl.Start();
        else if (bus.OutOfControl.Active) bus.OutOfControl.Stop();
    }

    protected override void UpdateCollisions()
    {
        base.UpdateCollisions();
        var position = Transform.Position;
        if (m_OnNewGround)
        {
            if (m_WasFalling)
            {
                DeflectDownForce();
                // The smoothed height snaps to the landing height, and the jump state is cleared
                // so that the next jump counts its hold delay afresh.
                m_SmoothPosition.Y = position.Y;
                m_MotorThrottle.Y = 0;
                m_MotorJumpForceHoldSkipFrames = 0;
                m_MotorJumpForceAcc = 0;
            }
            var groundCollider = m_GroundHit.Collider;
            if (groundCollider != null && groundCollider!.Object.Layer == zu_Layer.MovingPlatform)
            {
                m_Platform = m_GroundHit.Transform;
                m_LastPlatformAngle = m_Platform != null ? m_Platform!.EulerAngles.Y : 0;
            }
            else m_Platform = null;
            var ground = m_GroundHitTransform;
            m_CurrentTerrain = ground != null ? ground!.Object.Get<Terrain>() : null;
        }

        // Ending lower than predicted while being driven upward means that something overhead
        // stopped the move.
        if (m_PredictedPos.Y > position.Y && (m_ExternalForce.Y > 0 || m_MotorThrottle.Y > 0)) DeflectUpForce();

        if (m_PredictedPos.X != position.X || (m_PredictedPos.Z != position.Z && !IsZero(m_ExternalForce))) DeflectHorizontalForce();
    }

    /// Landing: a fall onto steep ground turns into slide speed; a near-vertical surface throws the body off.
    protected virtual void DeflectDownForce()
    {
        float angle = GroundAngle;
        // This replaces the slide speed: an impact of 0.4 at full time scale gives 0.1, enough for
        // UpdateSliding to call the slide fast.
        if (angle > PhysicsSlopeSlideLimit) m_SlopeSlideSpeed = m_FallImpact * 0.25f * TimeScale;
        if (angle > 85)
        {
            var n = m_GroundHit.Normal;
            m_MotorThrottle += new Vector3(n.X, 0, n.Z) * m_FallImpact;
            m_Grounded = false;
        }
    }

    /// A ceiling while rising: the upward force turns along it and the head takes a blow.
    protected virtual void DeflectUpForce()
    {
        if (!m_HeadContact) return;
        var n = m_CeilingHit.Normal;
        m_NewDir = Vector3.Cross(Vector3.Cross(n, Vector3.UnitY), n);
        m_ForceImpact = m_MotorThrottle.Y + m_ExternalForce.Y;
        var f = m_NewDir * m_ForceImpact * (1 - PhysicsWallFriction);
        // What the deflection does not carry on is the blow. Under a level ceiling m_NewDir is
        // zero, so the head takes it all.
        m_ForceImpact -= f.Length();
        // Below full time scale AddSoftForce divides by the scale again, so the factor cancels
        // out.
        AddForce(f * TimeScale);
        m_MotorThrottle.Y = 0;
        m_ExternalForce.Y = 0;
        m_FallSpeed = 0;
        m_NewDir.X = Transform.InverseTransformDirection(m_NewDir).X;
        var bus = Player;
        if (bus == null) return;
        // The sign of the message tells the side; a blow with no side gets a random one.
        bool left = m_NewDir.X < 0 || (m_NewDir.X == 0 && zu_MathUtility.Source.NextSingle() < 0.5f);
        bus.HeadImpact.Send(left ? -m_ForceImpact : m_ForceImpact);
    }

    /// A wall: external force turns along it, keeping the share its angle allows, with friction and bounce.
    protected virtual void DeflectHorizontalForce()
    {
        var position = Transform.Position;
        // Levelling both heights leaves the horizontal travel, so that falling or climbing does
        // not tilt the sweep.
        m_PredictedPos.Y = position.Y;
        m_PrevPosition.Y = position.Y;
        var travel = m_PredictedPos - m_PrevPosition;
        float distance = travel.Length();
        // No travel, no direction to cast along.
        if (!(distance > 1e-6f)) return;
        m_PrevDir = travel / distance;
        var bus = Player;
        float r = bus != null ? bus.Radius.Get() : 0;
        float h = bus != null ? bus.Height.Get() : 0;
        CapsuleBottom = m_PrevPosition + Vector3.UnitY * r;
        // The ends are sphere centres: height 2 and radius 0.5 put them 0.5 and 1.5 above the
        // position.
        CapsuleTop = CapsuleBottom + Vector3.UnitY * (h - 2 * r);
        if (!Physics.CapsuleCast(CapsuleBottom, CapsuleTop, r, m_PrevDir, out m_WallHit, distance, zu_Layer.Mask.ExternalBlockers, TriggerRule.Ignore)) return;

        var along = Vector3.Cross(m_WallHit.Normal, Vector3.UnitY);
        // A floor or ceiling met by the sweep has no direction along it.
        if (along.LengthSquared() < 1e-10f) return;
        m_NewDir = Vector3.Normalize(along);
        // The cross product gives one of two directions along the wall; the side on which the
        // contact lies decides whether to turn it round.
        if (Vector3.Dot(Vector3.Cross(m_WallHit.Point - position, m_PrevPosition - position), Vector3.UnitY) > 0) m_NewDir = -m_NewDir;
        // Travel at 60 degrees to the wall keeps half the force, and a head-on hit keeps none
        // unless bounce restores some.
        m_ForceMultiplier = MathF.Abs(Vector3.Dot(m_PrevDir, m_NewDir)) * (1 - PhysicsWallFriction);
        if (PhysicsWallBounce > 0)
        {
            m_NewDir = Vector3.Lerp(m_NewDir, Vector3.Reflect(m_PrevDir, m_WallHit.Normal), PhysicsWallBounce);
            m_ForceMultiplier = float.Lerp(m_ForceMultiplier, 1, PhysicsWallBounce * (1 - PhysicsWallFriction));
        }

        // The vertical force is set aside so that the wall changes only the horizontal part.
        float keptY = m_ExternalForce.Y;
        m_ExternalForce.Y = 0;
        m_ForceImpact = m_ExternalForce.Length();
        m_ExternalForce = m_NewDir * m_ForceImpact * m_ForceMultiplier;
        m_ForceImpact -= m_ExternalForce.Length();
        for (int i = 0; i < m_SmoothForceFrame.Length; i++)
        {
            if (IsZero(m_SmoothForceFrame[i])) break;
            // Queued shares turn as well, or the coming steps would push into the wall again.
            m_SmoothForceFrame[i] = m_SmoothForceFrame[i].Length() * m_NewDir * m_ForceMultiplier;
        }
        m_ExternalForce.Y = keptY;
    }
}
