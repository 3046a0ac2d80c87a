using System.Globalization;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

// What the motor does outside its physics step: the activity rules it answers, its trigger body, the input
// lock on the global map, pushing rigid bodies, and the console's run-speed and jump commands.
public partial class FPController
{
    Action<Vector3>? m_AddForceTarget;
    Action? m_EnterGlobalMap, m_ExitGlobalMap;
    bool m_HoldsMapLock;
    Action<string[], Action<string>>? m_CheatHandler;

    protected override void OnStart()
    {
        base.OnStart();
        SetPosition(Transform.Position);
        if (PhysicsHasCollisionTrigger) MakeTrigger();
        CheatManager.ListenToEvery(m_CheatHandler ??= OnCheat);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CheatManager.StopListening(m_CheatHandler);
    }

    /// A trigger capsule a little larger than the body, on the player's layer, that relays damage to the
    /// player's health.
    void MakeTrigger()
    {
        var cc = CharacterController;
        if (cc == null) return;
        m_Trigger = new SceneObject("Trigger", Object.Scene) { Layer = zu_Layer.LocalPlayer };
        m_Trigger.Transform.SetParent(Transform, false);
        m_Trigger.Transform.LocalPosition = Vector3.Zero;
        m_TriggerCollider = m_Trigger.Add<CapsuleCollider>();
        m_TriggerCollider.IsTrigger = true;
        FitTrigger(cc!);
        m_Trigger.Add<DamageTransfer>();
        var body = m_Trigger.Add<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    void FitTrigger(CharacterController cc)
    {
        if (m_TriggerCollider == null) return;
        m_TriggerCollider!.Radius = cc.Radius + SkinWidth;
        m_TriggerCollider.Height = cc.Height + 2 * SkinWidth;
        m_TriggerCollider.Center = cc.Center;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        zu_TargetEvent<Vector3>.Register(Object, "ForceImpact", m_AddForceTarget ??= AddForce);
        var events = EventManager.Instance;
        events.OnEnterToGlobalMap += m_EnterGlobalMap ??= LockOnGlobalMap;
        events.OnExitFromGlobalMap += m_ExitGlobalMap ??= UnlockOffGlobalMap;
        try
        {
            if (GlobalMapController.IsGlobalMapLevel) LockOnGlobalMap();
            else UnlockOffGlobalMap();
        }
        catch (Exception) { }   // the global-map state is a courtesy here; a failure changes nothing
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (m_AddForceTarget is not null) zu_TargetEvent<Vector3>.Unregister(Object, "ForceImpact", m_AddForceTarget);
        var events = EventManager.Instance;
        events.OnEnterToGlobalMap -= m_EnterGlobalMap;
        events.OnExitFromGlobalMap -= m_ExitGlobalMap;
    }

    // The motor holds at most one lock, so that leaving the map always frees the input however often the motor
    // was enabled on it.
    void LockOnGlobalMap()
    {
        if (m_HoldsMapLock) return;
        EventManager.Instance.LockInput(this);
        m_HoldsMapLock = true;
    }

    void UnlockOffGlobalMap()
    {
        if (!m_HoldsMapLock) return;
        EventManager.Instance.UnlockInput(this);
        m_HoldsMapLock = false;
    }

    protected override void RefreshCollider()
    {
        base.RefreshCollider();
        var cc = CharacterController;
        if (cc != null) FitTrigger(cc!);
    }

    public override void EnableCollider(bool enabled)
    {
        var cc = CharacterController;
        if (cc != null) cc.Enabled = enabled;
    }

    // ---- activity rules

    protected virtual bool CanStart_Run()
    {
        var bus = Player;
        return bus == null || !bus.Crouch.Active;
    }

    /// Standing up needs head room; without it the next try waits a second.
    protected virtual bool CanStop_Crouch()
    {
        var bus = Player;
        if (bus == null) return true;
        float r = bus.Radius.Get();
        if (!Physics.SphereCast(Transform.Position, r, Vector3.UnitY, out _, m_NormalHeight - r + 0.01f, zu_Layer.Mask.ExternalBlockers, TriggerRule.Ignore))
            return true;
        bus.Crouch.NextAllowedStopTime = Now + 1;
        return false;
    }

    protected virtual void OnStart_Dead() => m_Platform = null;

    protected virtual void OnStop_Dead()
    {
        var bus = Player;
        if (bus != null) bus.OutOfControl.Stop();
    }

    protected virtual void OnMessage_ForceImpact(Vector3 force) => AddForce(force);

    protected virtual Vector3 OnValue_MotorThrottle
    {
        get => m_MotorThrottle;
        set => m_MotorThrottle = value;
    }

    protected virtual bool OnValue_MotorJumpDone => m_MotorJumpDone;

    protected virtual bool OnValue_IsFirstPerson
    {
        get => m_IsFirstPerson;
        set => m_IsFirstPerson = value;
    }

    // ---- pushing rigid bodies

    /// Called by the character controller for every collider its move touched.
    public void ControllerHit(ControllerHit hit)
    {
        var collider = hit.Collider;
        if (collider == null) return;
        var obj = collider!.Object;
        if (obj.IsStatic || obj.Layer == zu_Layer.Debris) return;
        var body = collider.AttachedRigidBody;
        if (body == null || body!.IsKinematic) return;
        if (Now < m_NextAllowedPushTime) return;
        m_NextAllowedPushTime = Now + PhysicsPushInterval;
        PushRigidbody(body, hit.MoveDirection, hit.Point);
    }

    // ---- console

    /// The run-speed and jump commands: a line of exactly two words, the command and a finite number.
    void OnCheat(string[] words, Action<string> result)
    {
        if (Cheats.TryNumber(words, Cheats.RunSpeedCheat, result, out float speed))
        {
            speedScaler = speed;
            result?.Invoke("The speed scaler changed to " + speed.ToString(CultureInfo.InvariantCulture));
        }
        else if (Cheats.TryNumber(words, Cheats.JumpCheat, result, out float jump))
        {
            motorJumpForceScaler = jump;
            result?.Invoke("The jump scaler changed to " + jump.ToString(CultureInfo.InvariantCulture));
        }
    }
}
