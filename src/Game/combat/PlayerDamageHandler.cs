using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's health joined to the player's event bus: it publishes `Health` and `MaxHealth`, turns landings
/// into fall damage, and on death starts `Dead`, stops the other activities and switches off the body's hit
/// colliders; a reset undoes that.
public class PlayerDamageHandler : DamageHandler
{
    PlayerEventHandler? m_Player;
    public bool AllowFallDamage = true;
    /// Fall impacts at or below this are ignored.
    public float FallImpactThreshold = 0.15f;
    /// When set, every counted fall impact deals `MaxHealth`.
    public bool DeathOnFallImpactThreshold;
    /// Pitch range (min, max) of the fall sound.
    public Vector2 FallImpactPitch = new(1, 1.5f);
    public List<SoundClip?> FallImpactSounds = new();
    public SoundSource? fallDamageSource;
    List<Collider>? m_Colliders;

    /// The player's event bus on the same object.
    protected PlayerEventHandler? PlayerEvents
    {
        get
        {
            if (m_Player == null) m_Player = Get<PlayerEventHandler>();
            return m_Player == null ? null : m_Player;
        }
    }

    /// The player's body hit colliders: the active colliders under the handler on the layer of remote players.
    protected List<Collider> BodyColliders
    {
        get
        {
            if (m_Colliders is null)
            {
                m_Colliders = new List<Collider>();
                foreach (var c in Object.GetAllInChildren<Collider>())
                    if (c.Object.Layer == zu_Layer.RemotePlayer) m_Colliders.Add(c);
            }
            return m_Colliders;
        }
    }

    protected override void OnEnabled()
    {
        var bus = PlayerEvents;
        if (bus != null) bus!.Register(this);
    }

    protected override void OnDisabled()
    {
        var bus = PlayerEvents;
        if (bus != null) bus!.Unregister(this);
    }

    /// The bus value `Health`: writing keeps it at most `MaxHealth`; a value that is not finite is refused.
    public virtual float OnValue_Health
    {
        get => CurrentHealth;
        set
        {
            if (zu_MathUtility.IsFiniteAmount(value, "the health value of ", this)) SetHealthAndDieAtZero(Math.Min(value, MaxHealth));
        }
    }

    public virtual float OnValue_MaxHealth => MaxHealth;

    /// A landing: above the threshold it costs `MaxHealth` × impact (all of it with `DeathOnFallImpactThreshold`).
    public virtual void OnMessage_FallImpact(float impact)
    {
        var bus = PlayerEvents;
        if ((bus != null && bus!.Dead.Active) || !AllowFallDamage || impact <= FallImpactThreshold || !Enabled) return;
        zu_AudioUtility.PlayRandomSound(fallDamageSource, FallImpactSounds, FallImpactPitch);
        float damage = DeathOnFallImpactThreshold ? MathF.Abs(MaxHealth) : MathF.Abs(MaxHealth * impact);
        Damage(new DamageInfo(damage, Transform, DamageInfo.DamageType.Fall));
    }

    /// The death sound and objects, the body colliders off, `Dead` on and the other activities stopped.
    public override void Die()
    {
        if (!Enabled || !Object.ActiveSelf) return;
        PlayOnOwnSource(DeathSound);
        foreach (var template in DeathSpawnObjects)
            if (template != null) zu_Utility.Instantiate(template!, Transform.Position, Transform.Rotation);
        foreach (var c in BodyColliders)
            if (c != null) c.Enabled = false;
        var bus = PlayerEvents;
        if (bus == null) return;
        bus!.Dead.Start();
        bus.Run.Stop();
        bus.Jump.Stop();
        bus.Crouch.Stop();
        bus.Zoom.Stop();
        bus.Attack.Stop();
        bus.Reload.Stop();
        bus.Climb.Stop();
        bus.Interact.Stop();
    }

    /// Full health, then (while the game runs) `Dead` off, the body stopped, the body colliders on and the
    /// respawn sound.
    public override void Reset()
    {
        base.Reset();
        if (!EngineLoop.IsRunning) return;
        var bus = PlayerEvents;
        if (bus != null)
        {
            bus!.Dead.Stop();
            bus.Stop.Send();
        }
        foreach (var c in BodyColliders)
            if (c != null) c.Enabled = true;
        PlayOnOwnSource(RespawnSound);
    }
}
