using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A damage receiver on a collider whose hits belong to a health component elsewhere (a limb, a separate hit
/// volume): it passes every hit on.
public class DamageTransfer : Behaviour, IDamagable
{
    /// The object that owns the health; filled in at start when absent and a health component is found.
    public SceneObject? TargetObject;

    DamageHandler? m_TargetDamageHandler;
    Collider? m_Collider;
    bool m_Forwarding;

    protected override void OnStart()
    {
        m_Collider = Get<Collider>();
        if (m_Collider == null)
        {
            Log.Error($"Error ({DisplayText}) This component requires a collider. Disabling self!");
            Enabled = false;
            return;
        }
        if (TargetObject != null) m_TargetDamageHandler = TargetObject!.GetInChildren<DamageHandler>();
        else
        {
            m_TargetDamageHandler = DamageHandler.GetDamageHandlerOfCollider(m_Collider);
            if (m_TargetDamageHandler != null) TargetObject = m_TargetDamageHandler!.Object;
        }
    }

    /// The health component hits go to, or none.
    public DamageHandler? TargetDamageHandler => m_TargetDamageHandler == null ? null : m_TargetDamageHandler;

    public virtual bool IsDead => m_TargetDamageHandler == null || !(m_TargetDamageHandler!.CurrentHealth > 0);

    /// The IDamagable entry: both sources are the attacker's transform, whatever transform the caller passed;
    /// without an attacker the record has no source.
    public virtual void Damage(float amount, Transform? souzrce, DamageInfo.DamageType type, Drelmak.TargetScript? provider)
        => Damage(new DamageInfo(amount, provider != null ? provider!.Transform : null, type));

    public virtual void Damage(DamageInfo damageInfo)
    {
        if (!Enabled) return;
        if (m_TargetDamageHandler != null) m_TargetDamageHandler!.Damage(damageInfo);
        else Damage(damageInfo.Damage);
    }

    /// A bare amount: to the health component, else by the message "Damage" to the target object, else to this
    /// object and its parents.
    public virtual void Damage(float damage)
    {
        if (!Enabled || m_Forwarding) return;
        if (m_TargetDamageHandler != null) { m_TargetDamageHandler!.Damage(damage); return; }
        // The message reaches this very operation too (on this object, or on a target that is this object);
        // the flag stops it going round again.
        m_Forwarding = true;
        try
        {
            if (TargetObject != null) TargetObject!.Message("Damage", damage);
            else Object.MessageUpwards("Damage", damage);
        }
        finally { m_Forwarding = false; }
    }
}
