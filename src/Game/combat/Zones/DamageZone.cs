using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A sphere or box volume (radiation spot, toxic pool, fire) that damages the players inside it every
/// `injuryTime` seconds, strongest where its curves say; radiation zones also irradiate and chemical zones add
/// toxicity. A slightly larger child volume tells the player's screen-effect controller when the player is near.
public class DamageZone : Behaviour, ITriggerListener
{
    /// Fired each time a player enters.
    public Hook onHasPlayers = new();
    /// Fired when the last player has left.
    public Hook onNoPlayers = new();
    /// Fired after each damage dealt to a player.
    public Hook onDamage = new();
    /// Strength over the distance from the centre divided by the radius, in a sphere zone.
    public Curve scalerOverRadius = Curve.Linear(0, 1, 1, 0);
    /// Strength over the offset along the forward axis divided by half the box depth.
    public Curve scalerOverForward = Tent();
    /// Strength over the offset along the right axis divided by half the box width.
    public Curve scalerOverRight = Tent();
    /// The zone's strength, and the radiation or toxicity per second.
    public float power = 1;
    /// Metres by which the effect volume is larger than the zone.
    public float extents = 1.5f;
    /// Seconds between two damage passes.
    public float injuryTime = 1;
    /// Damage per second at strength 1.
    public float damage = 1;
    /// Copied and played at the zone at each damage; may be absent.
    public SoundSource? damageAudioSource;
    public DamageInfo.DamageType damageType = DamageInfo.DamageType.Unknown;
    /// Whether the damage routine runs.
    [Transient] public bool active;
    /// The players inside; a player may stand in it more than once.
    [Transient] public List<Player> playerList = new();

    /// Name of the effect volume's object.
    public const string EffectVolumeName = "Effect zone";

    Collider? zoneCollider;
    Routine? damageRoutine;
    // The damage pass walks a copy: it drops the dead from the list as it goes.
    readonly List<Player> passList = new();
    // Entries told to the radiation meter and not yet told they left, so that every enter is balanced by one
    // exit, also for a player dropped from the list as dead.
    readonly List<Player> inRadiation = new();

    static Curve Tent() => new(new CurveKey(-1, 0, 0, 1), new CurveKey(0, 1, 1, -1), new CurveKey(1, 0, -1, 0));

    public float Value => power;
    public DamageInfo.DamageType DamageType => damageType;

    /// The collider of the zone's object, found on first use.
    public Collider? ZoneCollider
    {
        get
        {
            if (zoneCollider == null) zoneCollider = Get<Collider>();
            return zoneCollider == null ? null : zoneCollider;
        }
    }

    // A trigger from the moment it wakes: the scene's navigation mesh checks the geometry as the load ends.
    protected override void OnWake()
    {
        var zone = ZoneCollider;
        if (zone != null) zone!.IsTrigger = true;
    }

    protected override void OnStart()
    {
        var zone = ZoneCollider;
        if (zone == null) return;
        zone!.IsTrigger = true;
        MakeEffectVolume(zone);
    }

    void MakeEffectVolume(Collider zone)
    {
        var child = new SceneObject(EffectVolumeName) { Layer = Object.Layer };
        child.Transform.SetParent(Transform, false);
        child.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        child.Transform.LocalScale = Vector3.One;
        var body = child.Add<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        child.Add<DamageZoneEffectVolume>().Init(this);
        var scale = Transform.LocalScale;
        Collider trigger;
        switch (zone)
        {
            case BoxCollider box:
                var b = child.Add<BoxCollider>();
                b.Size = box.Size + new Vector3(1 / scale.X, 1 / scale.Y, 1 / scale.Z) * extents;
                trigger = b;
                break;
            case SphereCollider sphere:
                var s = child.Add<SphereCollider>();
                s.Radius = sphere.Radius + extents / scale.X;
                trigger = s;
                break;
            default:
                trigger = (Collider)child.Add(zone.GetType());
                break;
        }
        trigger.Center = zone.Center;
        trigger.IsTrigger = true;
    }

    /// Only a player's own collider counts: on the local player's layer, not a trigger, on the player object.
    internal static Player? PlayerOf(Collider other)
    {
        if (other == null || other.Object.Layer != zu_Layer.LocalPlayer || other.IsTrigger) return null;
        var player = other.Object.Get<Player>();
        return player == null ? null : player;
    }

    public void TriggerEntered(Collider other)
    {
        var player = PlayerOf(other);
        if (player == null) return;
        playerList.Add(player!);
        if (damageType == DamageInfo.DamageType.Radiation)
        {
            inRadiation.Add(player!);
            var meter = player!.RadiationHandler;
            if (meter != null) meter!.OnEnterRadiationField();
        }
        if ((damageRoutine is null || damageRoutine.IsDone) && Object.ActiveInHierarchy) damageRoutine = StartRoutine(DamageLoop());
        onHasPlayers.Invoke();
    }

    public void TriggerExited(Collider other)
    {
        var player = PlayerOf(other);
        if (player == null) return;
        RemovePlayer(player!);
        if (playerList.Count == 0) onNoPlayers.Invoke();
        if (inRadiation.Remove(player!)) TellLeft(player!);
    }

    /// Removes one entry of the player, without events.
    public void RemovePlayer(Player player) => playerList.Remove(player);

    /// Tells the player's radiation meter that it left one radiation place.
    internal static void TellLeft(Player player)
    {
        if (player == null) return;
        var meter = player.RadiationHandler;
        if (meter != null) meter!.OnExitRadiationField();
    }

    /// The zone's strength at a world position: by the sphere's radius or the box's faces; 0 for any other shape.
    public float GetScaler(Vector3 position) => ZoneCollider switch
    {
        SphereCollider sphere => GetSphereScaler(position, sphere),
        BoxCollider box => GetBoxScaler(position, box),
        _ => 0,
    };

    float GetSphereScaler(Vector3 position, SphereCollider sphere)
        => scalerOverRadius.Evaluate(Vector3.Distance(position, Transform.Position) / sphere.Radius / Transform.LocalScale.X);

    // Height is not considered: the strength is 1 on the centre line and falls to 0 at the faces.
    float GetBoxScaler(Vector3 position, BoxCollider box)
    {
        var d = Transform.Position - position;
        var scale = Transform.LocalScale;
        return scalerOverRight.Evaluate(Vector3.Dot(d, Transform.Right) / box.Size.X / scale.X * 2)
             * scalerOverForward.Evaluate(Vector3.Dot(d, Transform.Forward) / box.Size.Z / scale.Z * 2);
    }

    IEnumerator DamageLoop()
    {
        active = true;
        var wait = Wait.Seconds(injuryTime);
        while (true)
        {
            if (playerList.Count == 0)
            {
                active = false;
                yield break;
            }
            bool loading = SceneLoadManager.LevelLoading;
            yield return wait;
            if (!loading) DamagePass();
        }
    }

    void DamagePass()
    {
        passList.Clear();
        passList.AddRange(playerList);
        foreach (var player in passList)
        {
            if (player == null) continue;
            var bus = player.FPPlayer;
            if (bus == null) continue;
            if (bus!.Dead.Active)
            {
                playerList.Remove(player);
                continue;
            }
            float s = GetScaler(player.Transform.Position);
            if (s < 0) continue;
            if (damageType == DamageInfo.DamageType.Radiation)
            {
                var meter = player.RadiationHandler;
                if (meter != null) meter!.Irradiate(s * power * injuryTime);
            }
            else if (damageType == DamageInfo.DamageType.Chemical)
            {
                var meter = player.ToxicityHandler;
                if (meter != null) meter!.AddToxicity(s * power * injuryTime);
            }
            var health = player.DamageHandler;
            if (health != null) health!.Damage(new DamageInfo(s * damage * injuryTime, null, damageType));
            if (damageAudioSource != null) StartRoutine(PlayDamageSound());
            onDamage.Invoke();
        }
        passList.Clear();
    }

    IEnumerator PlayDamageSound()
    {
        var copy = EngineObject.Spawn(damageAudioSource!.Object, Transform.Position, Transform.Rotation);
        var source = copy.Get<SoundSource>();
        if (source != null)
        {
            source!.Play();
            while (source != null && !source.IsPlaying) yield return null;
            while (source != null && source.IsPlaying) yield return null;
        }
        EngineObject.Destroy(copy);
    }

    protected override void OnDisabled()
    {
        // An inactive zone hears of no one leaving; everyone inside is taken as gone, and comes in again when
        // the zone is back.
        if (!Object.ActiveInHierarchy) LeaveAll();
    }

    protected override void OnDestroyed() => LeaveAll();

    void LeaveAll()
    {
        damageRoutine = null;
        active = false;
        playerList.Clear();
        foreach (var player in inRadiation) TellLeft(player);
        inRadiation.Clear();
    }
}
