using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;
using Fallow.Game.Sensors;

namespace Fallow.Game;

/// The player's shot resolver: takes every bullet of `EventManager.OnFireBullet` and resolves it against its
/// hit layers, with the player's AI target as the attacker.
public class HitMaker : Behaviour
{
    /// Metres: the radius of the AI alert raised at every hit point (birds hear the shot within it too).
    public float soundRadius = 15;
    /// Layers the shot can hit.
    public LayerMask hitLayers;
    /// Whether trigger volumes can be hit.
    public TriggerRule hitTrigger = TriggerRule.Ignore;

    TargetScript? target;
    DamageSensorDataProvider? dataProvider;
    Action<Bullet, Transform>? m_MakeShoot;

    /// Raised once per shot segment.
    public event MakeShootEvent? OnMakeShoot;

    public float SoundRadius => soundRadius;
    public LayerMask HitLayers => hitLayers;

    protected override void OnEnabled() => EventManager.Instance.OnFireBullet += m_MakeShoot ??= MakeShoot;

    protected override void OnDisabled() => EventManager.Instance.OnFireBullet -= m_MakeShoot;

    protected override void OnStart()
    {
        target = Get<TargetScript>();
        dataProvider = Get<DamageSensorDataProvider>();
    }

    /// Resolves one bullet leaving `position`.
    public void MakeShoot(Bullet bullet, Transform position)
        => HitHelper.MakeShoot(bullet, position, hitLayers, hitTrigger, OnMakeShoot, dataProvider == null ? null : dataProvider,
            soundRadius, target == null ? null : target);
}
