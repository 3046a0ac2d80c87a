using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Aim assist on the player's rig. Every `minAimTime` it picks, among the hostile targets near the player, the
/// one the camera sees nearest the crosshair within a cone around the view, and hands it to the weapon spring;
/// while the setting "aim is turned on" is set it also turns the view towards it a little every frame.
public class AimHelper : Behaviour
{
    [Transient] public PlayerEventHandler? player;
    [Transient] public FPCamera? fpCamera;
    [Transient] public WeaponSpring? spring;
    [Transient] public Drelmak.TargetScript? playerTarget;
    /// Factor of the turning rate.
    public float scaler = 0.15f;
    [Transient] public List<Drelmak.Target> targets = new();
    [Transient] public Drelmak.TargetScript? currentTarget;
    /// Layers that block the line of sight to a candidate.
    public LayerMask blockingMask;
    /// Degrees: the widest angle between the view and a candidate.
    public float maxAimAngle = 30;
    /// Metres: the search radius, and the distance scale of the curves.
    public float aimDistance = 35;
    /// Seconds between searches.
    public float minAimTime = 1;
    /// Factor of the turning rate.
    public float aimPower = 2;
    /// Turning rate over distance divided by `aimDistance`.
    public Curve speedOverDistance = Curve.Linear(0, 1, 1, 0.2f);
    [Transient] public bool autoAimTurnedOn;
    /// Only sizes the aim zone drawn in the scene editor.
    public float aimRadius = 2;

    Predicate<Drelmak.Target>? m_IsEnemy;
    Action<bool>? m_OnSetting;

    protected override void OnStart()
    {
        var setting = SettingsController.Instance.GetSetting(WeaponSpring.AimSetting, false);
        if (setting is not null) setting.SubscribeAndUpdate(m_OnSetting ??= OnSetting);
    }

    void OnSetting(bool on) => autoAimTurnedOn = on;

    protected override void OnEnabled()
    {
        var s = Object.GetInChildren<WeaponSpring>(true);
        spring = s == null ? null : s;
        var owner = Player.Instance;
        var own = owner == null ? null : owner!.TargetScript;
        playerTarget = own == null ? null : own;
        var bus = FindFirst<PlayerEventHandler>();
        player = bus == null ? null : bus;
        var camera = FindFirst<FPCamera>();
        fpCamera = camera == null ? null : camera;
        StartRoutine(SearchRoutine());
    }

    protected override void OnDisabled() => StopAllRoutines();

    IEnumerator SearchRoutine()
    {
        var wait = Wait.Seconds(minAimTime);
        while (true)
        {
            yield return wait;
            Search();
        }
    }

    /// Picks the candidate nearest the crosshair and hands it to the weapon spring (none when none qualifies).
    public void Search()
    {
        var controller = Drelmak.ControllerScript.CurrentController;
        var own = playerTarget;
        if (controller != null && own != null)
            controller!.GetCurrentTargetsInRange(own!.enemyTeamsIDs, targets, own.Transform.Position, aimDistance,
                m_IsEnemy ??= IsEnemy);
        else targets.Clear();

        currentTarget = null;
        float best = 0;
        for (int i = 0; i < targets.Count; i++)
        {
            float score = Score(targets[i]);
            if (score < best) continue;
            best = score;
            currentTarget = targets[i].targetScript;
        }
        if (spring != null) spring!.Target = currentTarget;
    }

    bool IsEnemy(Drelmak.Target t)
        => t.targetScript != null && playerTarget != null && Drelmak.TargetScript.IsEnemies(playerTarget!, t.targetScript);

    /// The candidate's score: higher nearer the screen's centre and nearer the camera; -1 outside the cone or
    /// out of sight.
    public float Score(Drelmak.Target candidate)
    {
        if (fpCamera == null || candidate.targetScript == null) return -1;
        var view = fpCamera!.Transform;
        var aimAt = AimTransform(candidate.targetScript).Position;
        var from = view.Position;
        var to = aimAt - from;
        float length = to.Length();
        if (length < 1e-6f) return float.MaxValue;
        float cos = Math.Clamp(Vector3.Dot(view.Forward, to / length), -1f, 1f);
        // A hair of tolerance, so that a candidate set at exactly the widest angle still counts.
        if (MathF.Acos(cos) * (180f / MathF.PI) > maxAimAngle + 1e-3f) return -1;
        if (Physics.Linecast(from, aimAt, blockingMask.Value, TriggerRule.Ignore)) return -1;

        var camera = fpCamera.Camera;
        if (camera == null) return -1;
        var p = camera!.WorldToViewportPoint(candidate.transform.Position);
        float dx = p.X - 0.5f, dy = p.Y - 0.5f;
        float score = 1f / (dx * dx + dy * dy) / p.Z;
        return float.IsFinite(score) ? score : float.MaxValue;
    }

    static Transform AimTransform(Drelmak.TargetScript target)
        => target.targetObjectTransform != null ? target.targetObjectTransform! : target.Transform;

    protected override void OnAfterFrame()
    {
        if (!autoAimTurnedOn || currentTarget == null || fpCamera == null || player == null) return;
        var target = currentTarget!;
        var provider = target.Get<AutoAimDataProvider>();
        var aimPoint = provider != null ? provider!.AimPosition : AimTransform(target).Position;
        var view = fpCamera!.Transform;
        var d = aimPoint - view.Position;
        float length = d.Length();
        if (length < 1e-4f) return;
        float t = length / aimDistance;
        float rate = speedOverDistance.Evaluate(t) * aimPower * scaler;
        if (provider != null) rate *= provider!.GetMultiplier(t);
        var turned = Quaternion.Slerp(view.Rotation, Rotations.LookRotation(d / length), Math.Clamp(rate * GameTime.Delta, 0f, 1f));
        var euler = Rotations.ToEuler(turned);
        player!.Rotation.Set(new Vector2(euler.X, euler.Y));
    }
}
