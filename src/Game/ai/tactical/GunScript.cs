using System.Collections;
using System.Numerics;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Game.SFX;

namespace Fallow.Game.Drelmak;

/// A tactical character's weapon. Once aware of a target it fires volleys of bursts through the shot resolver
/// whenever the line of fire is clear and the first thing in it is an enemy, pauses between volleys, reloads
/// after a magazine, makes its shots heard by enemies, and saves whether it is held at rest.
public class GunScript : Behaviour, INPCStateProvider, INPCStateSaver
{
    /// Roster tag of the saved state.
    public const string StateTag = "Weapon state";

    /// The shot: damage, range, dispersion and its curves.
    public Bullet bulletInfo;
    /// Layers of targets, layers the shots hit, layers that block the line of fire.
    public LayerMask targetMask, shootingMask, checkMask;
    /// The line between them must be clear of `checkMask` (the barrel is not in a wall).
    public Transform? start, end;
    /// The gun fires only when set.
    public SceneObject? bulletObject;
    public Engine.Audio.SoundClip? bulletSound;
    public float bulletSoundVolume = 1;
    /// The muzzle: origin and direction of shots.
    public Transform? bulletSpawn;
    /// The muzzle's own when unset.
    public SoundSource? audioSource;
    public bool canCurrentlyFire = true;
    public int pelletsPerShot = 1;
    /// Grenade template of the secondary throw, and where it leaves (the muzzle when unset).
    public SceneObject? secondaryFireObject;
    public Transform? grenadeSpawn;
    public float oddsToSecondaryFire = 0.1f;
    public float minDistForSecondaryFire = 10, maxDistForSecondaryFire = 50;
    public bool canThrowGrenade = true;
    public float minTimeBetweenSecondaryFire = 4;
    [Transient] public Vector3 lastPosTargetSeen;
    /// Pause between volleys: `minPauseTime` + random × `randomPauseTimeAdd` seconds.
    public float minPauseTime = 1, randomPauseTimeAdd = 2;
    /// Rounds per volley, turned into bursts when the gun is made.
    public int minRoundsPerVolley = 1, maxRoundsPerVolley = 10;
    /// Bursts per second within a volley, shots per second within a burst.
    public float rateOfFire = 2, burstFireRate = 12;
    public int shotsPerBurst = 1;
    /// Magazine size.
    public int bulletsUntilReload = 60;
    public Engine.Audio.SoundClip? reloadSound;
    public float reloadSoundVolume = 1;
    public float reloadTime = 2;
    /// Full cones in degrees; halved when the gun is made.
    public float maxFiringAngle = 10, maxSecondaryFireAngle = 40;
    /// The line-of-fire test stops this far before the target.
    public float distInFrontOfTargetAllowedForCover = 3;
    /// A volley from cover waits 1.5 times this first.
    public float coverTransitionTime = 0.45f;
    /// Radius in which enemies hear the shots (0 or less: unheard) and of the alert at each hit.
    public float soundRadius = 7;
    /// No volley is planned closer than this (squared when the gun is made).
    public float minimumDistToFireGun;
    /// Frames before the first secondary throw.
    public int timer = 30;

    [Transient] public bool isIdle, relaxing, aware, isFiring, isReloading, canFireGrenadeAgain = true;
    [Transient] public int currentBulletsUntilReload, currentRoundsPerVolley, minBurstsPerVolley, maxBurstsPerVolley;
    [Transient] public float timeBetweenBursts, timeBetweenBurstBullets;
    [Transient] public Transform? targetTransform, LOSTargetTransform;
    [Transient] public LayerMask LOSLayermask;
    [Transient] public TargetScript? target;
    [Transient] public Sensors.DamageSensorDataProvider? dataProvider;
    [Transient] public BaseScript? myAIBaseScript;
    [Transient] public AnimationScript? animationScript;
    [Transient] public SoundScript? soundScript;
    [Transient] public List<int>? enemyTeams;
    [Transient] public MuzzleFlash? muzzleFlashComponent;
    [Transient] public TracerCreator? tracerCreator;

    const float CanShootRadius = 0.3f;
    // Seconds between the line-of-fire checks of a burst held back, when there is no brain to set the pace.
    const float ShotRetry = 0.2f;

    // A firing cycle runs.
    bool firingCycle;
    Wait? burstBulletWait, burstWait, retryWait;
    WeaponAimer? aimer;
    readonly MakeShootEvent m_OnShoot;
    readonly Func<Target, bool> m_HearsShots;
    // the firing cycle's drawn pauses
    readonly Wait.Timer cyclePause = new();

    BaseScript? Brain => myAIBaseScript == null ? null : myAIBaseScript;
    Transform Muzzle => bulletSpawn == null ? Transform : bulletSpawn!;

    protected override void OnWake()
    {
        dataProvider = Get<Sensors.DamageSensorDataProvider>();
        target = Get<TargetScript>();
        if (myAIBaseScript == null) myAIBaseScript = Get<BaseScript>();
        animationScript = Get<AnimationScript>();
        soundScript = Get<SoundScript>();
        aimer = Get<WeaponAimer>();
        if (audioSource == null && bulletSpawn != null) audioSource = bulletSpawn!.Object.Get<SoundSource>();
        if (grenadeSpawn == null) grenadeSpawn = bulletSpawn;
        var controller = ControllerScript.CurrentController;
        if (controller != null) LOSLayermask = controller!.layerMask;
        timeBetweenBursts = 1f / rateOfFire;
        timeBetweenBurstBullets = 1f / burstFireRate;
        // A burst has at least one shot.
        int perBurst = Math.Max(1, shotsPerBurst);
        minBurstsPerVolley = minRoundsPerVolley / perBurst;
        maxBurstsPerVolley = maxRoundsPerVolley / perBurst;
        maxFiringAngle *= 0.5f;
        maxSecondaryFireAngle *= 0.5f;
        minimumDistToFireGun *= minimumDistToFireGun;
        currentBulletsUntilReload = bulletsUntilReload;
        burstBulletWait = Wait.Seconds(timeBetweenBurstBullets);
        burstWait = Wait.Seconds(timeBetweenBursts);
        retryWait = Wait.Seconds(myAIBaseScript == null ? ShotRetry : myAIBaseScript!.cycleTime);
    }

    protected override void OnStart()
    {
        var holder = Muzzle.Parent == null ? Muzzle : Muzzle.Parent!;
        muzzleFlashComponent = holder.Object.GetInChildren<MuzzleFlash>(includeInactive: true);
        tracerCreator = holder.Object.GetInChildren<TracerCreator>(includeInactive: true);
        var brain = Brain;
        if (brain != null) enemyTeams = brain!.GetEnemyIDsFromTargetObj();
    }

    protected override void OnEnabled() => firingCycle = false;

    // ---- targeting by the brain

    public void AssignTarget(Transform? newTarget, Transform? losTarget)
    {
        targetTransform = newTarget;
        LOSTargetTransform = losTarget;
        aware = true;
    }

    public void ChangeTargets(Transform? newl, Transform? newt)
    {
        LOSTargetTransform = newl;
        targetTransform = newt;
    }

    public void EndEngage()
    {
        targetTransform = null;
        aware = false;
    }

    public void SetAware() => aware = true;
    public void SetCanCurrentlyFire(bool b) => canCurrentlyFire = b;
    public void SetEnemyBaseScript(BaseScript x) => myAIBaseScript = x;

    public bool IsFiring() => isFiring;
    public bool IsReloading() => isReloading;
    public int CurrentBulletsUntilReload => currentBulletsUntilReload;

    /// At rest, and the brain neither fighting nor alerted. Setting it changes the weapon pose.
    public bool IsIdle
    {
        get
        {
            var brain = Brain;
            return (isIdle || relaxing) && (brain == null || !brain!.engaging && !brain.IsAlerted);
        }
        set
        {
            isIdle = value;
            if (animationScript != null) animationScript!.SetIdleState(value);
        }
    }

    public bool IsRawIdle => isIdle;
    public bool Relaxing { get => relaxing; set => relaxing = value; }

    // ---- firing

    protected override void OnAfterFrame()
    {
        timer--;
        if (!aware || isFiring || firingCycle) return;
        if (bulletObject == null)
        {
            Log.Warning("Can't fire because there is no bullet object selected!");
            return;
        }
        var cycle = spareCycle ?? new Cycle(this);
        spareCycle = null;
        cycle.Reset();
        firingCycle = true;
        Launch(cycle, "FiringCycle");
    }

    // The firing cycle and its volley as kept records: a gun fires a cycle every few seconds all fight long.
    // One is kept for the next cycle once it has run; a cycle stopped on the way is dropped. The first is made
    // with the gun, so that its first cycle in a fight makes none.
    Cycle? spareCycle;

    // the records and hooks of its first shots, made with the gun
    public GunScript()
    {
        spareCycle = new Cycle(this);
        m_OnShoot = OnShoot;
        m_HearsShots = HearsShots;
    }

    /// The firing cycle: after a pause in cover, the shots' sound and a volley; then a drawn pause, or a reload
    /// and a shorter one.
    sealed class Cycle : IEnumerator
    {
        readonly GunScript gun;
        readonly Volley volley;
        BaseScript? brain;
        int step;

        public Cycle(GunScript gun) { this.gun = gun; volley = new Volley(gun); }

        public object? Current { get; private set; }

        public void Reset() { step = 0; brain = null; Current = null; }

        public bool MoveNext()
        {
            var g = gun;
            switch (step)
            {
                case 0:
                    g.isFiring = true;
                    brain = g.Brain;
                    if (brain != null && brain!.inCover) return Yield(1, Wait.Seconds(g.coverTransitionTime * 1.5f));
                    goto case 1;
                case 1:
                    if (brain == null || !brain!.isMeleeing && !brain.inParkour)
                    {
                        var controller = ControllerScript.CurrentController;
                        if (g.soundRadius > 0 && controller != null && g.target != null)
                            controller!.CreateSound(g.Muzzle.Position, g.soundRadius, g.m_HearsShots);
                        volley.Reset();
                        return Yield(2, volley);
                    }
                    goto case 2;
                case 2:
                    g.isFiring = false;
                    if (g.currentBulletsUntilReload > 0 && g.reloadTime > 0)
                        return Yield(4, g.cyclePause.For(g.minPauseTime + TacticalDice.Value * g.randomPauseTimeAdd));
                    g.isReloading = true;
                    if (g.audioSource != null && g.reloadSound != null) g.audioSource!.PlayOneShot(g.reloadSound, g.reloadSoundVolume);
                    if (g.animationScript != null) g.animationScript!.PlayReloadAnimation();
                    if (g.soundScript != null) g.soundScript!.PlayReloadAudio();
                    return Yield(3, Wait.Seconds(g.reloadTime));
                case 3:
                    g.currentBulletsUntilReload = g.bulletsUntilReload;
                    g.isReloading = false;
                    return Yield(4, g.cyclePause.For(g.minPauseTime * TacticalDice.Value));
                case 4:
                    step = 5;
                    Current = null;
                    brain = null;
                    g.firingCycle = false;
                    g.spareCycle = this;
                    return false;
            }
            return false;
        }

        bool Yield(int next, object? wait) { step = next; Current = wait; return true; }
    }

    // Those for whom this character is an enemy hear its shots.
    bool HearsShots(Target listener)
        => listener.targetScript != null && target != null
           && TargetScript.GetPersonalRelationBetween(listener.targetScript, target!) == TargetScript.RelationInfo.Relation.Enemy;

    /// Bursts while any are left: a burst is skipped when something blocks the line to the target, and waits
    /// a brain cycle while the first thing in the line of fire is no enemy (its casts are dear every frame).
    sealed class Volley : IEnumerator
    {
        readonly GunScript gun;
        int step, shot;

        public Volley(GunScript gun) => this.gun = gun;

        public object? Current { get; private set; }

        public void Reset() { step = 0; shot = 0; Current = null; }

        public bool MoveNext()
        {
            var g = gun;
            switch (step)
            {
                case 0:
                {
                    if (g.LOSTargetTransform == null) return End();
                    float d2 = (g.LOSTargetTransform!.Position - g.Muzzle.Position).LengthSquared();
                    float range = g.bulletInfo.fireRange;
                    if (d2 >= g.minimumDistToFireGun && d2 <= range * range)
                    {
                        int drawn = g.maxBurstsPerVolley > g.minBurstsPerVolley ? g.minBurstsPerVolley + TacticalDice.Index(g.maxBurstsPerVolley - g.minBurstsPerVolley) : g.minBurstsPerVolley;
                        g.currentRoundsPerVolley = Math.Min(drawn, g.currentBulletsUntilReload);
                    }
                    goto case 9;
                }
                case 9:
                    // the loop's test
                    if (!(g.currentRoundsPerVolley > 0 && g.Enabled)) return End();
                    return Yield(1, Wait.EndOfFrame);
                case 1:
                {
                    if (g.LOSTargetTransform == null || !g.canCurrentlyFire) return End();
                    if (g.aimer != null) g.aimer!.UpdateAiming();
                    var from = g.Muzzle.Position;
                    var along = g.LOSTargetTransform!.Position - from;
                    float distance = along.Length();
                    bool blocked = distance > 1e-6f && Physics.Raycast(from, along / distance, MathF.Max(0.00001f, distance - g.distInFrontOfTargetAllowedForCover),
                        g.LOSLayermask.Value, TriggerRule.Ignore);
                    if (blocked) goto case 3;
                    if (!g.CanShoot) return Yield(9, g.retryWait);
                    shot = 0;
                    goto case 5;
                }
                case 5:
                    // the burst's next round
                    if (shot < g.shotsPerBurst) return Yield(2, g.burstBulletWait);
                    goto case 3;
                case 2:
                    // No shot without a round.
                    if (!g.Enabled || g.currentBulletsUntilReload <= 0) goto case 3;
                    g.currentBulletsUntilReload--;
                    g.FireOneShot();
                    shot++;
                    goto case 5;
                case 3:
                    g.currentRoundsPerVolley--;
                    if (g.currentRoundsPerVolley > 0) return Yield(9, g.burstWait);
                    goto case 9;
            }
            return false;
        }

        bool Yield(int next, object? wait) { step = next; Current = wait; return true; }
        bool End() { step = -1; Current = null; return false; }
    }

    /// Whether the barrel is clear and the first thing along the muzzle's aim is an enemy target.
    public bool CanShoot
    {
        get
        {
            if (start != null && end != null
                && Physics.Linecast(start!.Position, end!.Position, out var blockHit, checkMask.Value, TriggerRule.Ignore)
                && blockHit.Collider != null && !targetMask.Contains(blockHit.Collider.Object.Layer)) return false;
            var muzzle = Muzzle;
            if (!Physics.SphereCast(muzzle.Position, CanShootRadius, muzzle.Forward, out var hit, bulletInfo.fireRange, checkMask.Value, TriggerRule.Ignore)) return false;
            if (hit.Collider == null) return false;
            var struck = hit.Collider.Object;
            if (!targetMask.Contains(struck.Layer)) return false;
            var provider = struck.Get<ITargetProvider>();
            if (provider == null || target == null) return false;
            var hitTarget = provider.Target;
            return hitTarget != null && TargetScript.IsEnemies(target!, hitTarget!);
        }
    }

    /// One trigger pull: `pelletsPerShot` shots from the muzzle, the shot sound and the firing animation.
    public void FireOneShot()
    {
        var brain = Brain;
        if (targetTransform == null || brain != null && brain!.inParkour) return;
        var muzzle = Muzzle;
        for (int i = 0; i < pelletsPerShot; i++)
            HitHelper.MakeShoot(bulletInfo, muzzle, shootingMask, TriggerRule.Ignore, m_OnShoot, dataProvider, soundRadius, target);
        if (audioSource != null && bulletSound != null) audioSource!.PlayOneShot(bulletSound, bulletSoundVolume);
        if (animationScript != null) animationScript!.PlayFiringAnimation();
    }

    /// The shot resolver's notice of a shot segment: the flash and a tracer.
    public void OnShoot(Vector3 origin, Vector3 direction, float distance, bool isSecondary)
    {
        if (muzzleFlashComponent != null) muzzleFlashComponent!.Show();
        if (tracerCreator != null) tracerCreator!.CreateTracer(origin, direction, distance, isSecondary);
    }

    /// A secondary throw at where the target was last seen, when the chance, the cone, the distance window and
    /// the wait allow.
    public void FireOneGrenade()
    {
        if (TacticalDice.Value >= oddsToSecondaryFire || !canThrowGrenade || secondaryFireObject == null || timer >= 0) return;
        var muzzle = Muzzle;
        var toTarget = lastPosTargetSeen - muzzle.Position;
        float distance = toTarget.Length();
        if (distance <= minDistForSecondaryFire || distance >= maxDistForSecondaryFire) return;
        float cos = Vector3.Dot(Vector3.Normalize(toTarget), muzzle.Forward);
        float angle = MathF.Acos(Math.Clamp(cos, -1, 1)) * Rotations.Rad2Deg;
        if (angle >= maxSecondaryFireAngle) return;
        canFireGrenadeAgain = false;
        StartRoutine(GrenadeWait());
        var brain = Brain;
        if (brain != null) brain!.ThrowGrenade(secondaryFireObject!, lastPosTargetSeen, grenadeSpawn == null ? muzzle : grenadeSpawn!);
    }

    IEnumerator GrenadeWait()
    {
        canThrowGrenade = false;
        yield return Wait.Seconds(minTimeBetweenSecondaryFire);
        canThrowGrenade = true;
    }

    // ---- roster

    string INPCStateSaver.Tag => StateTag;
    public object? SaveInfo => GetState();
    public object? GetState() => new GunState { isInIdle = isIdle };

    public void Restore(object? obj)
    {
        if (obj is GunState state) Apply(state);
        else Log.Error($"{DisplayText}: a saved weapon state was expected, not {obj?.GetType().Name ?? "nothing"}");
    }

    public IEnumerator RestoreState(NPCStateSaver.State state)
    {
        if (state.GetState(out GunState? restored) && restored is not null) Apply(restored);
        yield break;
    }

    // At rest again, and the weapon model follows at once.
    void Apply(GunState state)
    {
        isIdle = state.isInIdle;
        var anim = animationScript;
        if (anim == null || anim!.animator == null) return;
        var handler = anim.animator!.Object.Get<WeaponStateHandler>();
        if (handler != null) handler!.UpdateWeaponState(true);
    }

    /// The saved state of a gun: whether it is held at rest.
    [StoreRecord]
    public class GunState
    {
        public bool isInIdle;
    }
}
