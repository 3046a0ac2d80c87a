using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The hit points of a scene object (crates, barrels, props, simple targets and, through its derived classes,
/// the player). Health may go below 0; a negative amount heals up to `MaxHealth`. At 0 or less it dies: a death
/// sound and death objects, but the object is neither disabled nor destroyed, and it ignores damage until
/// `Reset`. Every handler is found for its colliders through one shared map, emptied whenever a scene has loaded.
public class DamageHandler : Behaviour, IDamagable, IContactListener
{
    /// Health when created and after a reset; the upper bound of health.
    public float MaxHealth = 1;
    /// Spawned at the handler's place when it dies; empty entries are skipped.
    public SceneObject?[] DeathSpawnObjects = Array.Empty<SceneObject?>();
    [Transient] public float CurrentHealth;
    /// Seconds of game time between two damage sounds.
    public float minDamageSoundDelay = 0.5f;
    /// When the last damage sound started, seconds of game time.
    [Transient] public float lastDamageSound;
    public SoundClip? DeathSound;
    protected SoundSource? m_Audio;
    /// Collisions whose strength (squared relative speed × 0.1) is not above this deal nothing.
    public float ImpactDamageThreshold = 10;
    /// Scales collision damage; 0 turns it off.
    public float ImpactDamageMultiplier;
    // Obsolete settings: only reported.
    public bool Respawns;
    public float MinRespawnTime = ObsoleteUnset;
    public float MaxRespawnTime = ObsoleteUnset;
    public float RespawnCheckRadius = ObsoleteUnset;
    /// Reported as obsolete here; the player's reset plays it.
    public SoundClip? RespawnSound;
    public SceneObject? DeathEffect;

    const float ObsoleteUnset = -99999;
    /// The sound "damage" of the sound service.
    public const string DamageSoundName = "damage";

    static Dictionary<Collider, DamageHandler?>? m_Instances;
    Transform? m_Source;
    Transform? m_OriginalSource;

    [RunAtEngineStart]
    static void ListenForSceneLoads()
    {
        // Colliders of an earlier scene, or an earlier engine run, are gone.
        m_Instances?.Clear();
        Scenes.Loaded += _ => { if (m_Instances is not null) m_Instances.Clear(); };
    }

    /// The shared map from collider to handler; a value may be absent (a collider known to have no handler).
    public static Dictionary<Collider, DamageHandler?> Instances => m_Instances ??= new Dictionary<Collider, DamageHandler?>(100);

    public float CurrentHealthPercent => CurrentHealth / (MaxHealth * 0.01f);
    public bool IsAlive => CurrentHealth > 0;
    public virtual bool IsDead => !IsAlive;

    /// The source of the last damage that named one; when none is recorded, reading records the own transform.
    public Transform Source
    {
        get
        {
            if (m_Source == null) m_Source = Transform;
            return m_Source!;
        }
        set => m_Source = value;
    }

    /// The original source of the last damage that named one, read like `Source`.
    public Transform OriginalSource
    {
        get
        {
            if (m_OriginalSource == null) m_OriginalSource = Transform;
            return m_OriginalSource!;
        }
        set => m_OriginalSource = value;
    }

    public Transform Sender { get => Source; set => Source = value; }

    /// The IDamagable entry: `source` as both sources; the attacker is not used.
    public virtual void Damage(float amount, Transform? source, DamageInfo.DamageType type, Drelmak.TargetScript? provider)
        => Damage(new DamageInfo(amount, source, type));

    protected override void OnWake()
    {
        m_Audio = Get<SoundSource>();
        CurrentHealth = MaxHealth;
        ReportObsoleteSettings();
        var own = Get<Collider>();
        if (own != null) Instances.TryAdd(own!, this);
    }

    void ReportObsoleteSettings()
    {
        if (DeathEffect != null)
            Log.Warning(DisplayText + "'DeathEffect' is obsolete! Please use the 'DeathSpawnObjects' array instead.");
        var set = new List<string>();
        if (Respawns) set.Add(nameof(Respawns));
        if (MinRespawnTime != ObsoleteUnset) set.Add(nameof(MinRespawnTime));
        if (MaxRespawnTime != ObsoleteUnset) set.Add(nameof(MaxRespawnTime));
        if (RespawnCheckRadius != ObsoleteUnset) set.Add(nameof(RespawnCheckRadius));
        if (RespawnSound is not null) set.Add(nameof(RespawnSound));
        if (set.Count > 0) Log.Warning($"{DisplayText} {string.Join(", ", set)} are obsolete and do nothing.");
    }

    /// A bare amount, as the by-name message "Damage" with a float sends it: no source, type Unknown.
    public virtual void Damage(float damage) => Damage(new DamageInfo(damage, null, DamageInfo.DamageType.Unknown));

    /// The one place where health is taken.
    public virtual void Damage(DamageInfo damageInfo)
    {
        if (!Enabled || SceneLoadManager.LevelLoading || !Object.ActiveSelf || !zu_Gameplay.isMaster || !(CurrentHealth > 0)) return;
        // Health less a number that is not finite would read dead without ever dying.
        if (!IsFiniteDamage(damageInfo.Damage)) return;
        if (damageInfo.Source != null) m_Source = damageInfo.Source;
        if (damageInfo.OriginalSource != null) m_OriginalSource = damageInfo.OriginalSource;
        if (IsOwnShot(damageInfo)) return;
        CurrentHealth = Math.Min(CurrentHealth - damageInfo.Damage, MaxHealth);
        if (CurrentHealth <= 0)
        {
            Die();
            return;
        }
        if (damageInfo.Type is DamageInfo.DamageType.Fall or DamageInfo.DamageType.Bleeding) return;
        PlayDamageSound();
    }

    /// Sets health as it stands; a value that takes a living handler to 0 or less kills it through the normal
    /// death, so health never sits at 0 without having died.
    protected void SetHealthAndDieAtZero(float health)
    {
        bool wasAlive = IsAlive;
        CurrentHealth = health;
        if (wasAlive && !IsAlive) Die();
    }

    /// Whether the amount is finite; one that is not is refused with an error line naming the handler.
    protected bool IsFiniteDamage(float amount) => zu_MathUtility.IsFiniteAmount(amount, "damage to ", this);

    /// A handler is not hurt by its own shots. Only a source the record names counts: a shot with no known
    /// source (one passed on without an attacker) is nobody's own.
    protected bool IsOwnShot(DamageInfo damageInfo)
        => damageInfo.Type == DamageInfo.DamageType.Bullet && damageInfo.Source != null && damageInfo.Source == Transform;

    void PlayDamageSound()
    {
        float now = (float)GameTime.Now;
        if (now - lastDamageSound < minDamageSoundDelay) return;
        lastDamageSound = now;
        var sounds = AudioManager.Instance;
        if (sounds != null && !sounds!.isPlaying(DamageSoundName)) sounds.PlaySound(DamageSoundName);
    }

    /// Takes exactly two transforms: the source and the original source; then dies.
    public virtual void DieBySources(Transform[]? sourceAndOriginalSource)
    {
        if (sourceAndOriginalSource is null || sourceAndOriginalSource.Length != 2)
        {
            Log.Warning($"Warning ({DisplayText}) 'DieBySources' argument must contain 2 transforms.");
            return;
        }
        m_Source = sourceAndOriginalSource[0];
        m_OriginalSource = sourceAndOriginalSource[1];
        Die();
    }

    public virtual void DieBySource(Transform? source)
    {
        m_Source = source;
        m_OriginalSource = source;
        Die();
    }

    /// The death sound and the death objects; each object is told its source through the event "SetSource".
    public virtual void Die()
    {
        if (!Enabled || !Object.ActiveSelf) return;
        PlayOnOwnSource(DeathSound);
        foreach (var template in DeathSpawnObjects)
        {
            if (template == null) continue;
            var copy = zu_Utility.Instantiate(template!, Transform.Position, Transform.Rotation);
            if (copy != null) zu_TargetEvent<Transform>.Send(copy, "SetSource", OriginalSource);
        }
    }

    /// Plays the clip once on the handler's own sound source, at the pitch of the time scale.
    protected void PlayOnOwnSource(SoundClip? clip)
    {
        if (m_Audio == null) return;
        m_Audio!.Pitch = GameTime.Scale;
        m_Audio.PlayOneShot(clip);
    }

    /// Full health again and no recorded sources.
    public virtual void Reset()
    {
        CurrentHealth = MaxHealth;
        m_Source = null;
        m_OriginalSource = null;
    }

    public void Respawn() => Reset();

    /// Removes the bullet holes under the handler, inactive ones included.
    public virtual void RemoveBulletHoles()
    {
        foreach (var hole in Object.GetAllInChildren<HitscanBullet>(true))
            zu_Utility.Destroy(hole.Object);
    }

    /// A collision: its strength is the squared relative speed × 0.1; above the threshold, times the
    /// multiplier, it is taken as Impact damage from the other collider.
    public virtual void ContactBegan(Contact contact)
    {
        float a = contact.RelativeVelocity.LengthSquared() * 0.1f;
        if (!(a > ImpactDamageThreshold)) return;
        a *= ImpactDamageMultiplier;
        if (!(a > 0)) return;
        var other = contact.Other == null ? null : contact.Other.Transform;
        Damage(new DamageInfo(a, other, DamageInfo.DamageType.Impact));
    }

    public virtual void Reactivate() { }

    /// The handler behind a collider: from the shared map, else the first one on the collider's object or its
    /// parents. The answer, also none, is remembered until the next scene load.
    public static DamageHandler? GetDamageHandlerOfCollider(Collider? collider)
    {
        if (collider == null) return null;
        var map = Instances;
        if (map.TryGetValue(collider!, out var known)) return known == null ? null : known;
        var found = collider.Object.GetInParents<DamageHandler>(true);
        map[collider] = found;
        return found;
    }
}
