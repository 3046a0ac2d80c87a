using System.Numerics;
using Fallow.Engine.Physics;

namespace Fallow.Game;

/// The motor base on the engine's kinematic capsule character controller (the body the player uses).
public abstract class zu_CharacterController : zu_Controller
{
    protected CharacterController? m_CharacterController;

    /// The capsule character controller on the same object, found on first use.
    public CharacterController? CharacterController
    {
        get
        {
            if (m_CharacterController == null) m_CharacterController = Get<CharacterController>();
            return m_CharacterController == null ? null : m_CharacterController;
        }
    }

    protected override void InitCollider()
    {
        var cc = CharacterController;
        if (cc == null) return;
        (cc.Center, cc.Radius) = TakeNormalSize(cc.Height);
    }

    protected override void RefreshCollider()
    {
        var cc = CharacterController;
        if (cc == null) return;
        (cc.Height, cc.Center) = CurrentColliderSize();
    }

    protected virtual float OnValue_Radius { get { var cc = CharacterController; return cc != null ? cc!.Radius : 0; } }
    protected virtual float OnValue_Height { get { var cc = CharacterController; return cc != null ? cc!.Height : 0; } }
    protected virtual float OnValue_StepOffset { get { var cc = CharacterController; return cc != null ? cc!.StepOffset : 0; } }
    protected virtual float OnValue_SlopeLimit { get { var cc = CharacterController; return cc != null ? cc!.SlopeLimit : 0; } }

    /// Moves the character controller by the vector with the physics engine's collide-and-slide move, only
    /// while the controller is enabled.
    protected virtual void OnMessage_Move(Vector3 direction)
    {
        var cc = CharacterController;
        if (cc == null || !cc.IsActiveAndEnabled) return;
        cc.Move(direction);
    }
}
