/*
 * While enabled, it listens to the IDestroyable on its own object and passes on the provider of
 * each hit, dropping amount and position.
 */
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Sensors;

/// Reports each damage the destructible on its own object takes, with the attacker's provider.
public class DamageSensor : Sensor
{
    public DamageEvent onDamage = new();

    IDestroyable? destroyable;
    Action<float, Vector3, DamageSensorDataProvider?>? m_OnDamage;

    public DamageEvent OnDamage => onDamage;

    protected override void OnEnabled()
    {
        destroyable = Get<IDestroyable>();
        // The delegate is kept so that disabling removes the same one that was added.
        if (destroyable is not null) destroyable.OnDamage.AddListener(m_OnDamage ??= Damaged);
    }

    protected override void OnDisabled()
    {
        if (destroyable is not null && m_OnDamage is not null) destroyable.OnDamage.RemoveListener(m_OnDamage);
        destroyable = null;
    }

    /// <summary>
    /// Listeners must accept null: a hit without a provider still fires.
    /// </summary>
    void Damaged(float amount, Vector3 position, DamageSensorDataProvider? provider)
        => onDamage.Invoke(provider == null ? null : provider);
}
