using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Lets the held weapon trail the view's turns with a two-stage smoothing and, while the player stands or
/// walks slowly, turns it so that its aim point looks at what the crosshair ray hits (or at the auto-aim
/// target). While the weapon is zoomed it turns rigidly with its parent.
public class WeaponSpring : Behaviour
{
    public const string AimSetting = "aim is turned on";

    [Transient] public Drelmak.TargetScript? target;
    [Transient] public SceneObject? springObject;
    [Transient] public bool isZoomed;
    /// Metres per second: the weapon points at an aimed point only while the player moves slower.
    public float aimMaxSpeed = 3;
    /// Follow rate without a target.
    public float lerpFactor = 10;
    /// Follow rate with a target.
    public float targetLerpFactor = 10;
    /// Seconds after enabling before the spring works.
    public float springStartDelay = 0.2f;
    /// Rate at which the spring object turns to the wanted rotation.
    public float secondaryObjectLerpFactor = 50;
    /// The point of the weapon that is turned to look at the aimed point; may be none.
    public Transform? aimPoint;
    [Transient] public bool autoAiming = true;
    [Transient] public bool autoAimTurnedOn;
    [Transient] public bool isUpdating;

    Action? m_OnEnterZoom, m_OnExitZoom;
    Action<bool>? m_OnAimState, m_OnSetting;

    /// The auto-aim target, or none.
    public Drelmak.TargetScript? Target
    {
        get => target == null ? null : target;
        set => target = value;
    }

    protected override void OnEnabled()
    {
        springObject = new SceneObject("Spring object");
        KeepAcrossLoads(springObject);
        var events = EventManager.Instance;
        events.OnEnterZoomState += m_OnEnterZoom ??= OnEnterZoomState;
        events.OnExitZoomState += m_OnExitZoom ??= OnExitZoomState;
        events.OnAimStateChanged += m_OnAimState ??= OnAimStateChanged;
        StopAllRoutines();
        StartRoutine(StartSpring());
    }

    IEnumerator StartSpring()
    {
        yield return Wait.Seconds(springStartDelay);
        if (springObject == null) yield break;
        springObject.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        isUpdating = true;
    }

    protected override void OnDisabled()
    {
        if (springObject != null) Destroy(springObject);
        springObject = null;
        isUpdating = false;
        var events = EventManager.Instance;
        events.OnEnterZoomState -= m_OnEnterZoom;
        events.OnExitZoomState -= m_OnExitZoom;
        events.OnAimStateChanged -= m_OnAimState;
    }

    protected override void OnStart()
    {
        var setting = SettingsController.Instance.GetSetting(AimSetting, false);
        if (setting is not null) setting.SubscribeAndUpdate(m_OnSetting ??= on => autoAimTurnedOn = on);
    }

    void OnEnterZoomState() => isZoomed = true;
    void OnExitZoomState() => isZoomed = false;
    void OnAimStateChanged(bool state) => autoAiming = state;

    protected override void OnFrame()
    {
        if (!isUpdating || springObject == null) return;
        var parent = Transform.Parent;
        var wanted = parent != null ? parent.Rotation : Quaternion.Identity;
        if (aimPoint != null && autoAiming && AimedPoint(out var aimed))
        {
            var along = aimed - aimPoint.Position;
            if (along.LengthSquared() > 1e-8f) wanted = Rotations.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
        }
        var spring = springObject.Transform;
        var turned = Quaternion.Normalize(Quaternion.Lerp(spring.Rotation, wanted, Math.Clamp(GameTime.Delta * secondaryObjectLerpFactor, 0, 1)));
        var e = Rotations.ToEuler(turned);
        spring.Rotation = Rotations.Euler(e.X, e.Y, 0);
    }

    // The point to aim at while the player moves slowly: the auto-aim target when aiming is on, else what the
    // view's ray meets within the firearm's range.
    bool AimedPoint(out Vector3 point)
    {
        point = default;
        var player = Player.Instance;
        if (player == null) return false;
        var motor = player.FPController;
        if (motor == null || !(motor.Velocity.Length() < aimMaxSpeed)) return false;
        if (autoAimTurnedOn && Target != null)
        {
            point = Target.AimPosition;
            return true;
        }
        if (player.UsedWeapon is not Firearm firearm) return false;
        var camera = player.FPCamera;
        var resolver = player.HitMaker;
        if (camera == null || resolver == null) return false;
        var view = camera.Transform;
        if (!Physics.Raycast(view.Position, view.Forward, out var hit, firearm.FireRange, resolver.HitLayers, TriggerRule.Ignore)) return false;
        point = hit.Point;
        return true;
    }

    protected override void OnAfterFrame()
    {
        if (!isUpdating || isZoomed || springObject == null) return;
        var spring = springObject.Transform;
        spring.Position = Transform.Position;
        float rate = Target == null ? lerpFactor : targetLerpFactor;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, spring.Rotation, Math.Clamp(GameTime.Delta * rate, 0, 1));
        var local = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(local.X, local.Y, 0);
    }
}
