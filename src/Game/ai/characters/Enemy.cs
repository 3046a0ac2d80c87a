/*
 * Runs the damage cycle of a physics body. OnStart caches the parts and switches the view's
 * trigger off; GetDamage then lowers hp, redraws the bar, pushes the body and starts Blink or, on
 * the killing hit, Settle. Dead is computed from hp, so further hits return early once it reaches
 * 0.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Decorations;

namespace Fallow.Game;

/// A simple damageable body with a health bar (a training dummy): shots push it, it blinks red when hit and
/// settles as a dead body once its health is gone.
public class Enemy : Behaviour, IDestroyable
{
    public float hp = 100;
    [Transient] public float maxHp;
    public Image? hpView;
    [Transient] public DamageField? damageField;
    [Transient] public ViewField? viewField;
    [Transient] public RigidBody? body;
    [Transient] public MeshRenderer? blinkRenderer;
    [Transient] public bool blinkNow;
    // Never raised: the body reports nothing, but callers that take any destructible may still subscribe.
    readonly OnDecorationDestroyed onDestroyed = new();
    readonly OnDecorationDamageVelmoEvent onDamage = new();

    public bool Dead => hp <= 0;
    public OnDecorationDamageVelmoEvent OnDamage => onDamage;
    OnDecorationDestroyed IDestroyable.OnDestroyed => onDestroyed;

    protected override void OnStart()
    {
        // The starting hp becomes the bar's full scale, so hp must hold its full value before this
        // runs.
        maxHp = hp;
        viewField = Object.GetInChildren<ViewField>(true);
        if (viewField != null && viewField!.Trigger != null) viewField.Trigger!.Enabled = false;
        damageField = Object.GetInChildren<DamageField>(true);
        body = Get<RigidBody>();
        blinkRenderer = Get<MeshRenderer>();
    }

    public void GetDamage(float damage, Vector3 position, Sensors.DamageSensorDataProvider? provider)
    {
        if (Dead) return;
        hp -= damage;
        // With maxHp 100, hp 30 fills 0.3 of the bar and hp -20 is clamped to 0; a maxHp of 0
        // skips the division.
        if (hpView != null) hpView!.fillAmount = maxHp > 0 ? Math.Clamp(hp / maxHp, 0, 1) : 0;
        if (body != null) body!.AddForce(position * damage * 10);
        if (Dead) { StartRoutine(Settle()); return; }
        if (!blinkNow && blinkRenderer != null) StartRoutine(Blink());
    }

    IEnumerator Settle()
    {
        yield return Wait.PhysicsStep;
        // The null test inside the condition ends the wait if the body is destroyed while still
        // moving.
        if (body != null) yield return Wait.Until(() => body == null || body!.IsSleeping);
        if (body != null) body!.IsKinematic = true;
        if (viewField != null && viewField!.Trigger != null) viewField.Trigger!.Enabled = true;
        if (damageField != null) damageField!.Deactivate();
    }

    IEnumerator Blink()
    {
        blinkNow = true;
        var material = blinkRenderer!.Material;
        // Read before the red tint; the blinkNow guard in GetDamage keeps a second blink from
        // taking red as the colour to restore.
        var colour = material.Color;
        material.Color = new Color(1, 0, 0, colour.A);
        yield return Wait.Seconds(0.5f);
        material.Color = colour;
        blinkNow = false;
    }
}
