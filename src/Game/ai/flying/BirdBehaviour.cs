using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Base of the bird behaviours: the animator parameters of a bird.
public abstract class BirdBehaviour : AnimalBehaviour
{
    public static readonly int DirectionHash = AnimationHash.Of("Direction");
    public static readonly int SpeedHash = AnimationHash.Of("Speed");
    public static readonly int IsFlyingHash = AnimationHash.Of("Is flying");

    Animator? animator;
    bool animatorLooked;

    /// The animator of the bird's own object, looked up on first use.
    protected new Animator? Animator
    {
        get
        {
            if (!animatorLooked) { animator = Get<Animator>(); animatorLooked = true; }
            return animator == null ? null : animator;
        }
    }

    protected void SetFlying(bool flying)
    {
        var a = Animator;
        if (a != null) a!.SetBool(IsFlyingHash, flying);
    }

    /// Night by the game clock; day when there is no clock.
    protected static bool IsNight
    {
        get
        {
            var clock = TimeCounter.Instance;
            return clock != null && clock!.IsNight;
        }
    }
}

/// A bird behaviour that flies: the flight step toward the target point inside the bird's current zone.
public abstract class FlyingBehaviour : BirdBehaviour
{
    /// True while no camera sees the bird: the flight step then leaves the animator alone.
    [Transient] public bool useSimprified = true;
    [Transient] public Vector3 targetPosition;
    public float flySpeed = 5;
    /// Degrees per second.
    public float flyRotationSpeed = 40;

    ZoneFinder? finder;
    bool finderLooked;
    // Made with the behaviour, so that its first start in play makes none.
    readonly Action becameVisible, becameInvisible;

    protected FlyingBehaviour()
    {
        becameVisible = () => useSimprified = false;
        becameInvisible = () => useSimprified = true;
    }

    protected ZoneFinder? Finder
    {
        get
        {
            if (!finderLooked) { finder = Get<ZoneFinder>(); finderLooked = true; }
            return finder == null ? null : finder;
        }
    }

    public FlyableNavigationZone? CurrentZone
    {
        get
        {
            var f = Finder;
            return f == null ? null : f!.Zone;
        }
    }

    /// A current zone exists and its flying box holds the bird.
    public bool IsInsideFlyZone
    {
        get
        {
            var z = CurrentZone;
            return z != null && z!.FlyingBounds.Contains(Transform.Position);
        }
    }

    public void FetchZones(List<FlyableNavigationZone> zones)
    {
        var f = Finder;
        if (f != null) f!.CopyZones(zones);
        else zones.Clear();
    }

    protected override void OnStart()
    {
        var renderer = GetInChildren<Renderer>(includeInactive: true);
        if (renderer == null) return;
        var listener = renderer!.Get<VisibilityChangedListener>();
        if (listener == null) listener = renderer!.Object.Add<VisibilityChangedListener>();
        listener!.OnObjectBecameVisible.AddListener(becameVisible);
        listener!.OnOblectBecameInvisible.AddListener(becameInvisible);
    }

    /// One step toward the target point: clamped to the current zone's flying box unless it may go outside.
    public void UpdateFlight(bool canGoOutside)
    {
        var zone = CurrentZone;
        if (zone == null) return;
        var t = Transform;
        var pos = t.Position;
        var goal = canGoOutside ? targetPosition : zone!.FlyingBounds.ClosestPoint(targetPosition);
        var move = MoveTowards(pos, goal, GameTime.Delta * flySpeed) - pos;
        var rotation = t.Rotation;
        if (move.LengthSquared() > 0.001f)
            rotation = Rotations.RotateTowards(rotation, Rotations.LookRotation(move), GameTime.Delta * flyRotationSpeed);
        t.SetPositionAndRotation(pos + move, rotation);
        if (!useSimprified) SetFlying(true);
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var v = to - from;
        float d = v.Length();
        return d <= maxStep || d == 0 ? to : from + v / d * maxStep;
    }

    /// A whole number from -3 to 2.
    protected static int HeightStep() => -3 + CreatureDice.Index(6);
}
