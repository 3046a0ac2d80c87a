/*
 * Turns what the brain, gun and navigation report into body movement and animator parameters.
 * OnWake finds the parts; OnStart checks them, measures the body's offset and detaches it, and the
 * frame step does nothing until that has succeeded. The routines for melee, prop use and parkour
 * share the body with the frame step through flags: onLink stops following and walk parameters,
 * currentlyRotating allows turning, and useCustomRotation puts directionToFace ahead of the usual
 * facing. A routine that sets one of these has to undo it when it ends.
 */
using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A tactical character's animation driver. The visible body is detached from the navigation object and follows
/// it; after each frame it turns the body, writes the walk, aim and cover parameters, and it runs the one-shot,
/// melee, dynamic-object and parkour animations the brain and gun ask for.
public class AnimationScript : Behaviour, IAiDeathHandler
{
    /// <summary>
    /// These are hashes of animator parameter names, except MoveTagHash, which IsInState compares
    /// with the tag of a state.
    /// </summary>
    public static readonly int CrouchingHash = AnimationHash.Of("Crouching"), EngagingHash = AnimationHash.Of("Engaging"),
        ReloadingHash = AnimationHash.Of("Reloading"), MeleeHash = AnimationHash.Of("Melee"), FireHash = AnimationHash.Of("Fire"),
        HorizontalHash = AnimationHash.Of("Horizontal"), ForwardsHash = AnimationHash.Of("Forwards"), SpeedHash = AnimationHash.Of("Speed"),
        SprintingHash = AnimationHash.Of("Sprinting"), DodgeRightHash = AnimationHash.Of("DodgeRight"), DodgeLeftHash = AnimationHash.Of("DodgeLeft"),
        StaggerHash = AnimationHash.Of("Stagger"), GrenadeHash = AnimationHash.Of("Grenade"), CoverHash = AnimationHash.Of("Cover"),
        CoverCenterHash = AnimationHash.Of("CoverCenter"), CoverRightHash = AnimationHash.Of("CoverRight"), CoverLeftHash = AnimationHash.Of("CoverLeft"),
        DesiredSpeedHash = AnimationHash.Of("Desired speed"), IsTalkingHash = AnimationHash.Of("Is talking"), AimHash = AnimationHash.Of("Aim"),
        ChangeWeaponHash = AnimationHash.Of("Change weapon"), MoveTagHash = AnimationHash.Of("Move");

    /// How long a dynamic-object use waits for a "Move" state once it has finished.
    public const float MoveStateTimeout = 5;

    public BaseScript? myBaseScript;
    /// The visible body.
    public Transform? myAIBodyTransform;
    public GunScript? gunScript;
    public Animator? animator;
    public RotateToAimGunScript? rotateGunScript;
    [Transient] public Transform? myTransform;
    [Transient] public bool weaponIsVisible;
    [Transient] public Ragdoller? ragdoller;
    /// <summary>
    /// Forward share of the wanted velocity: 1 is full speed ahead, and negative values mean moving
    /// backwards relative to the body.
    /// </summary>
    [Transient] public float currentVelocityRatio;
    public float animationDampTime = 0.1f;
    [Transient] public NavmeshInterface? navi;
    /// <summary>
    /// Added along the world axes, so it does not turn with the navigation object.
    /// </summary>
    [Transient] public Vector3 bodyOffset;
    /// <summary>
    /// Given in metres, but OnStart replaces it with its square.
    /// </summary>
    public float minDistToCrouch = 1;
    /// Negative: the brain's run speed.
    public float maxMovementSpeed = -1;
    public float animatorSpeed = 1, meleeAnimationSpeed = 1;
    public float aimDumpTime = 0.2f;
    /// Degrees.
    public float maxAngleDeviation = 10;
    [Transient] public bool useCustomRotation;
    [Transient] public Vector3 directionToFace;
    [Transient] public Quaternion newRotation = Quaternion.Identity;
    /// Degrees per second of turning toward the wanted facing.
    public float turnSpeed = 4;
    public float meleeAnimationLength = 3;
    [Transient] public bool sprinting;
    [Transient] public bool hasSprintingVariable, hasDodgeLeft, hasDodgeRight, hasStager, hasGrenadeAnimation;
    [Transient] public DynamicObjectMarker? marker;
    /// The weapon's visibility, among the children; none means nothing says "no weapon".
    public WeaponStateHandler? weaponHandler;
    [Transient] public bool useAdvancedCover;
    [Transient] public int coverFaceDirection;
    [Transient] public Vector3 coverStandDirection;
    public float coverTransitionTime = 0.5f;
    [Transient] public float timeToAimRotate;
    /// <summary>
    /// While enteredCover is set the body is no longer moved onto the navigation object;
    /// startedFireCycle marks that the current burst from cover has been set up.
    /// </summary>
    [Transient] public bool enteredCover, startedFireCycle;
    [Transient] public string? finishName;
    [Transient] public bool isPlaying = true;
    /// <summary>
    /// Seconds left of the current prop use. PropUse reads this field every frame, so setting it to
    /// zero ends the use early.
    /// </summary>
    [Transient] public float timeToFinish;
    [Transient] public bool currentlyRotating = true;
    [Transient] public bool onLink;
    public float leapAnimationLength = 1.5f, vaultAnimationLength = 1.5f;
    public float leapMaxAngle = 15, vaultMaxAngle = 10;
    [Transient] public Vector3 lerpTargPos, startPos;
    public float lerpSpeed = 5;
    [Transient] public float lerpAmt;
    [Transient] public bool isVLerping;
    [Transient] public bool engagingPose;

    /// <summary>
    /// Set as the last act of OnStart; a failed check leaves it false and the frame step idle.
    /// </summary>
    bool started;

    public WeaponStateHandler? WeaponHandler => weaponHandler == null ? null : weaponHandler;
    Animator? Anim => animator == null ? null : animator;
    BaseScript? Brain => myBaseScript == null ? null : myBaseScript;
    GunScript? Gun => gunScript == null ? null : gunScript;
    NavmeshInterface? Navi => navi == null ? null : navi;

    protected override void OnWake()
    {
        myTransform = Transform;
        if (myBaseScript == null) myBaseScript = Get<BaseScript>();
        if (gunScript == null) gunScript = Get<GunScript>();
        if (rotateGunScript == null) rotateGunScript = Get<RotateToAimGunScript>();
        // The visible body is searched before the character's own object, and a reference that is
        // already set is kept.
        if (animator == null && myAIBodyTransform != null) animator = myAIBodyTransform!.Object.GetInChildren<Animator>(includeInactive: true);
        if (animator == null) animator = Get<Animator>();
        if (weaponHandler == null)
            weaponHandler = (myAIBodyTransform != null ? myAIBodyTransform!.Object : Object).GetInChildren<WeaponStateHandler>(includeInactive: true);
    }

    protected override void OnStart()
    {
        if (myAIBodyTransform == null) { Off("No transform set for 'myAIBodyTransform'.  Please assign a transform in the inspector!"); return; }
        if (Brain == null) { Off("No Base Script found!  Please add one in the inspector!"); return; }
        if (Anim == null) { Off("No animator component found!  Please add one in the inspector!"); return; }
        var body = myAIBodyTransform!;
        // A body that is the navigation object itself has nothing to follow.
        if (!ReferenceEquals(body, Transform))
        {
            var local = body.LocalPosition;
            var scale = body.LocalScale;
            // Measured before the body is detached, because its local position is relative to the
            // parent only until then. A local height of -0.5 at scale 2 gives an offset of -1.
            bodyOffset = new Vector3(local.X * scale.X, local.Y * scale.Y, local.Z * scale.Z);
            if (body.Parent != null) body.SetParent(null, true);
        }
        ragdoller = body.Object.GetInChildren<Ragdoller>(includeInactive: true);
        navi = Brain!.GetAgent();
        // WalkParameters divides by this speed, so the run speed has to be in place before the
        // first frame.
        if (maxMovementSpeed < 0) maxMovementSpeed = Brain.runSpeed;
        lerpSpeed = Brain.runSpeed;
        // Squared once because SimpleCover compares it with a squared distance: 1.5 becomes 2.25.
        // A value assigned after the start must already be squared.
        minDistToCrouch *= minDistToCrouch;
        useAdvancedCover = Brain.useAdvancedCover;
        var anim = Anim!;
        anim.Speed = animatorSpeed;
        CheckParameter(ref hasSprintingVariable, SprintingHash);
        CheckParameter(ref hasDodgeLeft, DodgeLeftHash);
        CheckParameter(ref hasDodgeRight, DodgeRightHash);
        CheckParameter(ref hasStager, StaggerHash);
        CheckParameter(ref hasGrenadeAnimation, GrenadeHash);
        // Holds only until the frame step, which chooses the culling again each time.
        anim.culling = AnimatorCulling.AlwaysAnimate;
        started = true;
    }

    void Off(string warning)
    {
        Log.Warning(warning);
        Enabled = false;
    }

    // ---- speed and state

    public float DesiredSpeed => Anim == null ? 0.1f : Math.Clamp(Anim!.GetFloat(DesiredSpeedHash), 0.1f, 1);
    public bool isSprinting() => sprinting;
    public bool GetBool(int hash) => Anim != null && Anim!.GetBool(hash);
    public bool IsInState(int hash, int layer) => Anim != null && Anim!.GetCurrentStateInfo(layer).TagHash == hash;
    public bool HasParameter(string name) => Anim != null && Anim!.HasParameter(name);
    public bool HasParameter(int hash) => Anim != null && Anim!.HasParameter(hash);
    public void CheckParameter(ref bool value, int hash) => value = HasParameter(hash);

    // ---- poses

    bool AtRest => WeaponHandler == null || !WeaponHandler!.HasWeapon || Gun == null || Gun!.IsIdle;

    public void SetEngaging()
    {
        // Remembered even when the animator is not told: with no weapon, no gun or an idle gun,
        // AtRest holds back the engaging pose.
        engagingPose = true;
        SetBoolSafe(IsTalkingHash, false);
        if (!AtRest) SetBoolSafe(EngagingHash, true);
    }

    public void SetDisengage()
    {
        engagingPose = false;
        SetBoolSafe(EngagingHash, false);
    }

    public void SetIsTalking(bool isTalking) => SetBoolSafe(IsTalkingHash, isTalking);
    public void SetIdleState(bool state) => Trigger(ChangeWeaponHash);

    public void StartSprinting()
    {
        // Set even if the animator has no such parameter, because Turn reads it: a sprinting
        // character faces its travel direction, not its target.
        sprinting = true;
        if (hasSprintingVariable) SetBoolSafe(SprintingHash, true);
    }

    public void StopSprinting()
    {
        sprinting = false;
        if (hasSprintingVariable) SetBoolSafe(SprintingHash, false);
    }

    // ---- one-shot animations

    public void PlayReloadAnimation() => Trigger(ReloadingHash);
    public void PlayFiringAnimation() => Trigger(FireHash);

    public void PlayDodgingAnimation(bool dodgeRight)
    {
        if (dodgeRight) { if (hasDodgeRight) Trigger(DodgeRightHash); }
        else if (hasDodgeLeft) Trigger(DodgeLeftHash);
    }

    public void PlayStaggerAnimation()
    {
        // This check comes before the ragdoll, so an animator without the stagger parameter gets
        // neither reaction.
        if (!hasStager) return;
        if (ragdoller != null)
        {
            // A ragdoll takes the place of the animation, and one that is already staggering is
            // not restarted.
            if (!ragdoller!.IsStaggering && Brain != null) ragdoller.TurnOn(Brain!.staggerTime);
            return;
        }
        Trigger(StaggerHash);
        // The frame step writes no walk parameters while the brain is staggered, so the last
        // walking values would otherwise stay.
        StopWalkParameters();
    }

    public void PlayGrenadeAnimation()
    {
        if (!hasGrenadeAnimation) return;
        Trigger(GrenadeHash);
        StopWalkParameters();
    }

    void StopWalkParameters()
    {
        if (Anim == null) return;
        Anim!.SetFloat(ForwardsHash, 0);
        Anim.SetFloat(HorizontalHash, 0);
    }

    void Trigger(int hash) { if (Anim != null) Anim!.SetTrigger(hash); }
    void SetBoolSafe(int hash, bool value) { if (Anim != null) Anim!.SetBool(hash, value); }

    // ---- facing and cover

    public void SetDirectionToFace(Vector3 direction)
    {
        // Stays in force until StopFacing or EndAdvancedCover. Turn drops the height, so the
        // direction need not be level or of unit length.
        useCustomRotation = true;
        directionToFace = direction;
    }

    public void StopFacing() => useCustomRotation = false;
    public void StartRot() => currentlyRotating = true;
    /// <summary>
    /// Halts the frame step's turning altogether, while StopFacing only gives up the custom
    /// direction. A custom direction set meanwhile takes effect at StartRot.
    /// </summary>
    public void StopRot() => currentlyRotating = false;

    public void StartAdvancedCover(Vector3 standDir, int faceDir)
    {
        useAdvancedCover = true;
        coverStandDirection = standDir;
        coverFaceDirection = faceDir;
        // Going from one cover straight to another must clear this, or the body would stay behind
        // at the old place.
        enteredCover = false;
        startedFireCycle = false;
    }

    public void EndAdvancedCover()
    {
        useAdvancedCover = false;
        // Drops the facing that AdvancedCover asked for, so the body looks to its target or its
        // travel direction again.
        useCustomRotation = false;
        enteredCover = false;
    }

    // ---- each frame

    protected override void OnAfterFrame()
    {
        if (!started) return;
        var brain = Brain;
        var body = myAIBodyTransform;
        var anim = Anim;
        if (brain == null || body == null || anim == null) return;
        // While a level loads the animator runs in full; afterwards it may be culled.
        anim!.culling = SceneLoadManager.LevelLoading ? AnimatorCulling.AlwaysAnimate : AnimatorCulling.CullUpdateTransforms;
        float dt = GameTime.Delta;
        bool staggered = brain!.IsStaggered;
        // On a link Glide places the body itself, and during a stagger or in entered cover the
        // body keeps its own place.
        if (!onLink && !staggered && !enteredCover && !ReferenceEquals(body, Transform))
        {
            // a body left where it stands keeps its hit boxes out of the physics world's next sync
            var at = Transform.Position + bodyOffset;
            if (body!.Position != at) body.Position = at;
        }
        // Turning comes before the walk parameters, which split the velocity along the body's new
        // axes.
        if (currentlyRotating) Turn(brain, body!, dt);
        if (!onLink && !staggered) WalkParameters(brain, body!, anim, dt);
        if (useAdvancedCover) AdvancedCover(brain, dt);
        else SimpleCover(brain, anim);
    }

    void Turn(BaseScript brain, Transform body, float dt)
    {
        Vector3 look;
        // The custom direction wins, then the target of an engaged character that isn't sprinting,
        // then the heading of the navigation object.
        if (useCustomRotation) look = directionToFace;
        else if (brain.engaging && !sprinting && brain.targetTransform != null) look = brain.targetTransform!.Position - body.Position;
        else look = Transform.Forward;
        look.Y = 0;
        // A target straight above leaves no horizontal direction; normalising that zero vector
        // would give a rotation of NaN values.
        if (look.LengthSquared() < 1e-8f) return;
        newRotation = Rotations.LookRotation(Vector3.Normalize(look));
        var from = body.Rotation;
        // The step is limited by time: at 4 degrees per second a frame of 0.02 seconds turns the
        // body by at most 0.08 degrees.
        var turned = Rotations.RotateTowards(from, newRotation, turnSpeed * dt);
        if (turned != from) body.Rotation = turned;
    }

    void WalkParameters(BaseScript brain, Transform body, Animator anim, float dt)
    {
        float damp = brain.inCover ? 0.01f : animationDampTime;
        var v = Navi == null ? Vector3.Zero : Navi!.GetDesiredVelocity();
        // With a maximum speed of 6, a wanted velocity of 3 straight ahead gives 0.5 here and 0
        // sideways. Finite turns the NaN or infinity from a maximum speed of zero into 0.
        float forwards = Finite(Vector3.Dot(body.Forward, v) / maxMovementSpeed);
        float horizontal = Finite(Vector3.Dot(body.Right, v) / maxMovementSpeed);
        currentVelocityRatio = forwards;
        anim.SetFloat(ForwardsHash, forwards, damp, dt);
        anim.SetFloat(SpeedHash, forwards, damp, dt);
        anim.SetFloat(HorizontalHash, horizontal, damp, dt);
        // The scale runs opposite to the name: 1 stands for an idle or missing gun, 0 for a gun in
        // use.
        float aim = Gun == null || Gun!.IsIdle ? 1 : 0;
        anim.SetFloat(AimHash, aim, aimDumpTime, dt);
    }

    static float Finite(float x) => float.IsFinite(x) ? x : 0;

    bool FiringFromCover(BaseScript brain) => Gun != null && Gun!.isFiring && brain.shouldFireFromCover;

    void SimpleCover(BaseScript brain, Animator anim)
    {
        // Each condition must hold: 0.8 m from the node counts as 0.64, which passes the default
        // limit of 1, and the character must also have slowed below 0.3 of its top speed and not
        // be firing from cover.
        bool crouch = brain.inCover && brain.currentCoverNodePos is { } node && !FiringFromCover(brain)
            && (node - Transform.Position).LengthSquared() < minDistToCrouch && currentVelocityRatio < 0.3f;
        anim.SetBool(CrouchingHash, crouch);
    }

    void AdvancedCover(BaseScript brain, float dt)
    {
        // The steps run in order: out of cover, walking up to it, waiting in it, then firing from
        // it. Each returns before the next.
        if (!brain.inCover)
        {
            SetBoolSafe(CoverHash, false);
            return;
        }
        if (!enteredCover)
        {
            // Arrival alone is not enough; a character firing from cover on its way in enters once
            // it stops.
            if (Navi != null && Navi!.ReachedDestination() && !FiringFromCover(brain))
            {
                SetBoolSafe(CoverHash, true);
                enteredCover = true;
            }
            // Asked for again each frame until cover is entered; the direction then persists, as
            // nothing on this path clears it.
            SetDirectionToFace(coverStandDirection);
            return;
        }
        if (!FiringFromCover(brain))
        {
            // Clearing all three sides between bursts lets StartAdvancedCover change the side
            // without leaving the old one set.
            SetBoolSafe(CoverCenterHash, false);
            SetBoolSafe(CoverLeftHash, false);
            SetBoolSafe(CoverRightHash, false);
            startedFireCycle = false;
            return;
        }
        if (!startedFireCycle)
        {
            // Marks the burst as begun, so the transition time is loaded once and not on every
            // frame of firing.
            startedFireCycle = true;
            timeToAimRotate = coverTransitionTime;
        }
        if (timeToAimRotate > 0) timeToAimRotate -= dt;
        // The sign picks the side: 0 is centre, positive is right and negative is left.
        SetBoolSafe(coverFaceDirection == 0 ? CoverCenterHash : coverFaceDirection > 0 ? CoverRightHash : CoverLeftHash, true);
    }

    // ---- routines

    /// The melee animation: faces the target until within `maxAngleDeviation`, strikes, and ends the brain's melee
    /// after `meleeAnimationLength`.
    public IEnumerator StartMelee()
    {
        var brain = Brain;
        // Sets directionToFace before the loop measures against it. The loop turns nothing itself:
        // it refreshes the direction and waits for Turn to bring the body round.
        FaceTarget(brain);
        while (Enabled && brain != null && brain!.targetTransform != null && myAIBodyTransform != null
               && AngleOff(directionToFace) > maxAngleDeviation)
        {
            FaceTarget(brain);
            yield return Wait.NextFrame;
        }
        // Also reached when the target is lost or the script is disabled during the turn, so the
        // melee still runs on to StopMelee.
        Trigger(MeleeHash);
        yield return Wait.Seconds(meleeAnimationLength);
        StopFacing();
        if (Brain != null) Brain!.StopMelee();
    }

    void FaceTarget(BaseScript? brain)
    {
        // With the target gone the last direction stays in force.
        if (brain == null || brain!.targetTransform == null || myAIBodyTransform == null) return;
        var d = brain.targetTransform!.Position - myAIBodyTransform!.Position;
        d.Y = 0;
        SetDirectionToFace(d);
    }

    // Degrees between the body's forward direction and the horizontal direction.
    float AngleOff(Vector3 dir)
    {
        if (myAIBodyTransform == null) return 0;
        dir.Y = 0;
        var f = myAIBodyTransform!.Forward;
        f.Y = 0;
        // An undefined angle counts as 0, so the loops that wait for a small angle end instead of
        // waiting for good.
        if (dir.LengthSquared() < 1e-8f || f.LengthSquared() < 1e-8f) return 0;
        // Rounding can push the product of two unit vectors just past 1, where Acos gives NaN. A
        // product of 0.5 comes out as 60 degrees.
        float c = Math.Clamp(Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(dir)), -1, 1);
        return MathF.Acos(c) * 180 / MathF.PI;
    }

    /// Waits while layer 1 is in a transition, then for the next transition to start and end.
    public IEnumerator WaitForAnimationToFinish()
    {
        while (Anim != null && Anim!.IsInTransition(1)) yield return Wait.NextFrame;
        while (Anim != null && !Anim!.IsInTransition(1)) yield return Wait.NextFrame;
        while (Anim != null && Anim!.IsInTransition(1)) yield return Wait.NextFrame;
    }

    /// Walks onto the marker, faces `dir`, plays the start trigger and uses the object until the time is up or
    /// the brain fights or is alerted, then plays the finish trigger and releases the marker once a "Move"
    /// state is reached (or after `MoveStateTimeout`).
    public IEnumerator DynamicObjectAnimation(DynamicObjectMarker dynamicMarker, string transitionName, string finish, Vector3 dir,
        DynamicObject? dynamicObjectScript, float timeToWait, Func<bool>? continueToUse = null)
    {
        var use = sparePropUse ?? new PropUse(this);
        // Taken out of the field while in use, so a second call before the first use ends gets its
        // own record.
        sparePropUse = null;
        return use.Set(dynamicMarker, transitionName, finish, dir, dynamicObjectScript, timeToWait, continueToUse);
    }

    // a finished use, started again for the next: characters use props every few seconds; the first is made
    // with the script
    PropUse? sparePropUse;
    public AnimationScript() => sparePropUse = new PropUse(this);

    /// The prop use's steps, as a record the script keeps: the next use takes it again once this one has ended
    /// (one stopped halfway is left to the collector, and the next use makes another).
    sealed class PropUse : IEnumerator
    {
        readonly AnimationScript s;
        DynamicObjectMarker? dynamicMarker;
        string transitionName = "", finish = "";
        Vector3 dir;
        DynamicObject? dynamicObjectScript;
        float timeToWait, waited;
        Func<bool>? continueToUse;
        bool hasStart, hasFinish;
        /// <summary>
        /// 0 sets up, 1 moves onto the marker, 2 turns the body, 3 starts the use, 4 waits it out,
        /// 5 waits for the finish, and 6 is done.
        /// </summary>
        int step;

        public PropUse(AnimationScript s) => this.s = s;

        public object? Current { get; private set; }

        public PropUse Set(DynamicObjectMarker dynamicMarker, string transitionName, string finish, Vector3 dir,
            DynamicObject? dynamicObjectScript, float timeToWait, Func<bool>? continueToUse)
        {
            this.dynamicMarker = dynamicMarker; this.transitionName = transitionName; this.finish = finish; this.dir = dir;
            this.dynamicObjectScript = dynamicObjectScript; this.timeToWait = timeToWait; this.continueToUse = continueToUse;
            // A record that has run before stands at step 6, where MoveNext only returns false, so
            // it must be rewound here.
            step = 0; waited = 0; Current = null;
            return this;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            var me = s.Transform;
            // Each call resumes at the stored step. A goto passes on to the next step within the
            // same frame, while returning true gives the frame back first.
            switch (step)
            {
                case 0:
                    // Held by the script as well, so that OnAiDied can release the marker if the
                    // character dies during the use.
                    s.marker = dynamicMarker;
                    s.timeToFinish = timeToWait;
                    s.finishName = finish;
                    s.SetDirectionToFace(dir);
                    hasStart = s.HasParameter(transitionName);
                    hasFinish = s.HasParameter(finish);
                    // Step 2 turns the body itself, so the frame step's own turning is switched
                    // off until the use ends.
                    s.StopRot();
                    step = 1;
                    goto case 1;
                // The limit is a squared distance: 0.002 is about 4.5 cm. Each frame covers a
                // share of the remaining gap equal to the frame time, 2 percent at 0.02 seconds,
                // so the approach slows as it nears the marker.
                case 1:
                    // onto the marker
                    if (dynamicMarker != null && (me.Position - dynamicMarker.Transform.Position).LengthSquared() > 0.002f)
                    {
                        float dt = GameTime.Delta;
                        var mp = dynamicMarker.Transform.Position;
                        me.Position = Vector3.Lerp(me.Position, mp, Math.Min(1, dt));
                        // Points from the marker to the character, so the navigation object turns
                        // its back to the marker while it glides there.
                        var away = me.Position - mp;
                        if (away.LengthSquared() > 1e-8f)
                            me.Rotation = Quaternion.Slerp(me.Rotation, Rotations.LookRotation(Vector3.Normalize(away)), Math.Min(1, dt * 5));
                        Current = Wait.NextFrame;
                        return true;
                    }
                    // The navigation object takes the final direction at once; the visible body
                    // catches up in step 2.
                    if (dir.LengthSquared() > 1e-8f) me.Rotation = Rotations.LookRotation(Vector3.Normalize(dir));
                    step = 2;
                    goto case 2;
                case 2:
                    // the body turns to the marker's direction
                    if (s.myAIBodyTransform != null && s.AngleOff(dir) > s.maxAngleDeviation)
                    {
                        var flat = dir;
                        flat.Y = 0;
                        // The flattened direction can't be zero here, because AngleOff reports 0
                        // for such a direction and the branch is skipped.
                        s.myAIBodyTransform!.Rotation = Rotations.RotateTowards(s.myAIBodyTransform.Rotation, Rotations.LookRotation(Vector3.Normalize(flat)), s.turnSpeed * GameTime.Delta);
                        Current = Wait.NextFrame;
                        return true;
                    }
                    // a prop without a start or finish animation names none: nothing to reset
                    if (hasStart && s.Anim != null) s.Anim!.ResetTrigger(transitionName);
                    // A trigger still pending from earlier would end the new use as soon as it
                    // began.
                    if (hasFinish && s.Anim != null) s.Anim!.ResetTrigger(finish);
                    dir.Y = 0;
                    s.directionToFace = dir;
                    step = 3;
                    // A quarter of a second passes before the marker is told and the start trigger
                    // is set.
                    Current = Wait.Seconds(0.25f);
                    return true;
                case 3:
                    if (dynamicMarker != null) dynamicMarker.NotifyStartUsing();
                    if (dynamicObjectScript != null) dynamicObjectScript!.AffectDynamicObject();
                    if (hasStart && s.Anim != null) s.Anim!.SetTrigger(transitionName);
                    step = 4;
                    goto case 4;
                // A time of zero or less skips straight to the finish, and a null continueToUse
                // adds no condition of its own.
                case 4:
                    // the use, until its time is up or the character fights or is alerted
                    if ((continueToUse == null || continueToUse()) && s.timeToFinish > 0 && s.Brain != null && !s.Brain!.engaging && !s.Brain.IsAlerted)
                    {
                        s.timeToFinish -= GameTime.Delta;
                        Current = Wait.NextFrame;
                        return true;
                    }
                    if (hasFinish && s.Anim != null) s.Anim!.SetTrigger(finish);
                    waited = 0;
                    step = 5;
                    goto case 5;
                // The timeout keeps an animator that never reaches a state tagged "Move" from
                // holding the marker forever; after 5 seconds it is logged and released all the
                // same.
                case 5:
                    // the finish, until a "Move" state
                    if (!s.IsInState(MoveTagHash, 0))
                    {
                        if (waited >= MoveStateTimeout)
                            Log.Warning($"No \"Move\" state after using {(dynamicMarker == null ? "a dynamic object" : dynamicMarker.Object.Name)}; releasing it");
                        else
                        {
                            waited += GameTime.Delta;
                            Current = Wait.NextFrame;
                            return true;
                        }
                    }
                    if (s.marker != null) s.marker!.NotifyFinishUsing();
                    // Cleared after the release, so a later death does not notify the marker a
                    // second time.
                    s.marker = null;
                    s.StartRot();
                    if (dynamicObjectScript != null) dynamicObjectScript!.EndDynamicObjectUsage();
                    s.StopFacing();
                    step = 6;
                    Current = null;
                    // The record outlives the use, so it lets go of the scene objects and the
                    // callback it was given.
                    dynamicMarker = null; dynamicObjectScript = null; continueToUse = null;
                    // Offered for reuse only here, at the full end, so a use that was stopped
                    // halfway is not handed out again.
                    s.sparePropUse = this;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// Crosses a parkour link: glides to `lerPos` at the character's height while the move named
    /// `transitionName` plays.
    public void Parkour(Vector3 dir, string transitionName, Vector3 lerPos)
    {
        // From here until ParkourAnimate ends, the frame step neither places the body nor writes
        // walk parameters.
        onLink = true;
        if (rotateGunScript != null) rotateGunScript!.Deactivate();
        startPos = Transform.Position;
        // Only the horizontal place comes from the caller; the height is the one the character
        // starts with.
        lerpTargPos = new Vector3(lerPos.X, startPos.Y, lerPos.Z);
        lerpAmt = 0;
        // Must be set before the routines start: Glide runs while it is true, and ParkourAnimate
        // waits for it to clear.
        isVLerping = true;
        var (length, angle) = transitionName switch
        {
            "Vault" => (vaultAnimationLength, vaultMaxAngle),
            "Leap" => (leapAnimationLength, leapMaxAngle),
            _ => (3f, 15f),
        };
        StartRoutine(Glide());
        StartRoutine(ParkourAnimate(transitionName, dir, length, angle));
    }

    IEnumerator Glide()
    {
        float length = Vector3.Distance(startPos, lerpTargPos);
        while (isVLerping)
        {
            // The speed is in metres per second, so the share per frame depends on the length: 4 m
            // at speed 5 and 0.02 seconds adds 0.025, about 40 frames. A length near zero finishes
            // at once and avoids the division.
            lerpAmt = length < 1e-5f ? 1 : Math.Min(1, lerpAmt + lerpSpeed / length * GameTime.Delta);
            var at = Vector3.Lerp(startPos, lerpTargPos, lerpAmt);
            Transform.Position = at;
            // The frame step doesn't follow on a link, so the detached body has to be moved here
            // with the same offset.
            if (myAIBodyTransform != null && !ReferenceEquals(myAIBodyTransform, Transform)) myAIBodyTransform!.Position = at + bodyOffset;
            if (lerpAmt >= 1)
            {
                isVLerping = false;
                // The frame step writes no walk values on a link, so those from before the link
                // are zeroed here.
                StopWalkParameters();
            }
            else yield return Wait.NextFrame;
        }
    }

    /// Whether a parkour move is under way.
    public bool IsOnLink => onLink;

    public IEnumerator ParkourAnimate(string transitionName, Vector3 dir, float animTime, float maxAng)
    {
        yield return Wait.Seconds(0.1f);
        dir.Y = 0;
        SetDirectionToFace(dir);
        // The move waits until the body has turned far enough, the glide has ended and the gun
        // neither fires nor reloads. The turning is done by Turn, so currentlyRotating must still
        // be on.
        while (AngleOff(dir) > maxAng || isVLerping || Gun != null && (Gun!.isFiring || Gun.isReloading))
            yield return Wait.NextFrame;
        StopRot();
        // Without such a parameter the move is skipped with its waiting time, but the flags below
        // are still restored.
        if (HasParameter(transitionName))
        {
            Trigger(AnimationHash.Of(transitionName));
            yield return Wait.Seconds(animTime);
        }
        StartRot();
        StopFacing();
        // Comes last, so the body follows the navigation object again only once the move has
        // played out.
        onLink = false;
    }

    public void OnAiDied(bool isLoading)
    {
        // A death during a prop use releases the marker here instead of leaving it to the last
        // step of PropUse.
        if (marker != null) marker!.NotifyFinishUsing();
    }

    protected override void OnDestroyed() => isPlaying = false;
}
