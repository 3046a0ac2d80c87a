using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Relays damage dealt to a collider (the player's trigger body) to the health component it belongs to.
public class DamageTransfer : Behaviour
{
    /// Whose health takes the damage; none means the health registered for this collider.
    public SceneObject? TargetObject;

    DamageHandler? m_Handler;

    protected override void OnStart()
    {
        var collider = Get<Collider>();
        if (collider == null)
        {
            Log.Error($"Error ({DisplayText}) This component requires a collider. Disabling self!");
            Enabled = false;
            return;
        }
        m_Handler = TargetObject != null ? TargetObject!.Get<DamageHandler>() : null;
        if (m_Handler == null) m_Handler = DamageHandler.GetDamageHandlerOfCollider(collider);
    }

    /// Damage taken by the collider: to the bound health, else by the message "Damage" to the target object
    /// or up through its parents.
    public void Damage(DamageInfo damageInfo)
    {
        if (m_Handler != null) { m_Handler!.Damage(damageInfo); return; }
        if (TargetObject != null) { TargetObject!.MessageUpwards("Damage", damageInfo); return; }
        // Not to this object itself, whose "Damage" is this very operation.
        var parent = Transform.Parent;
        if (parent != null) parent!.Object.MessageUpwards("Damage", damageInfo);
    }
}
