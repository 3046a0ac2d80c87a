using Fallow.Engine;
using System.Collections;
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The idle behaviour that walks the brain's patrol nodes in order, waits a little at each, looks about, and
/// looks at the player's camera while the player stands near in front of it.
public class Patrol : CustomAIBehaviour
{
    /// The player counts as near within this distance and this angle off the character's forward axis.
    public const float NearDistance = 10, NearAngle = 60;

    [Transient] public bool haveAPatrolTarget;
    [Transient] public int currentPatrolIndex;
    [Transient] public float patrolNodeDistSquared;
    [Transient] public bool playerAreNear;
    [Transient] public float nextPointTime;
    [Transient] public RotateToAimGunScript? aim;
    [Transient] SceneObject? lookTarget;
    Routine? looking;

    /// The point the character looks at between nodes, made on first use.
    public Transform LookTarget
    {
        get
        {
            if (lookTarget == null) lookTarget = new SceneObject("Look target");
            return lookTarget!.Transform;
        }
    }

    public override void Initiate()
    {
        base.Initiate();
        aim = Get<RotateToAimGunScript>();
        if (looking == null || looking.IsDone) looking = StartRoutine(LookAbout());
    }

    public override void AICycle()
    {
        var brain = Brain;
        if (brain == null) return;
        playerAreNear = IsPlayerNear();
        var nodes = brain!.patrolNodes;
        if (nodes is { Length: > 0 } && aim != null)
        {
            var player = Player.Instance;
            var camera = player == null ? null : player!.FPCamera;
            if (playerAreNear && camera != null) aim!.lookTarget = camera!.Transform;
            else if (!playerAreNear && camera != null && ReferenceEquals(aim!.lookTarget, camera!.Transform)) aim.lookTarget = null;
        }
        if (nodes is not { Length: > 0 }) return;
        if (!haveAPatrolTarget)
        {
            if (GameTime.Now < nextPointTime) return;
            patrolNodeDistSquared = brain.closeEnoughToPatrolNodeDist * brain.closeEnoughToPatrolNodeDist;
            if (currentPatrolIndex >= nodes.Length) currentPatrolIndex = 0;
            var node = nodes[currentPatrolIndex];
            if (node != null) TargetVector = node!.Position;
            haveAPatrolTarget = true;
            currentPatrolIndex = (currentPatrolIndex + 1) % nodes.Length;
            SetNewLookPoint();
            return;
        }
        if ((TargetVector - brain.GetTranform().Position).LengthSquared() < patrolNodeDistSquared)
        {
            haveAPatrolTarget = false;
            nextPointTime = (float)GameTime.Now + TacticalDice.Range(brain.minPatroolDelay, brain.maxPatroolDelay);
        }
    }

    /// The player within 10 m and less than 60° off the forward axis.
    bool IsPlayerNear()
    {
        var player = Player.Instance;
        if (player == null) return false;
        var me = Brain!.GetTranform();
        var to = player!.Transform.Position - me.Position;
        if (to.LengthSquared() >= NearDistance * NearDistance) return false;
        if (to.LengthSquared() < 1e-8f) return true;
        float cos = Vector3.Dot(Vector3.Normalize(me.Forward), Vector3.Normalize(to));
        return MathF.Acos(Math.Clamp(cos, -1, 1)) * 180 / MathF.PI < NearAngle;
    }

    readonly Wait.Timer lookPause = new();

    IEnumerator LookAbout()
    {
        while (true)
        {
            yield return lookPause.For(TacticalDice.Range(5, 15));
            SetNewLookPoint();
        }
    }

    /// Places the look point 5 m from the next node in a random direction and looks at it, unless the player is
    /// near.
    void SetNewLookPoint()
    {
        var brain = Brain;
        if (playerAreNear || brain == null || brain!.patrolNodes is not { Length: > 0 } nodes) return;
        var node = nodes[Math.Min(currentPatrolIndex, nodes.Length - 1)];
        if (node == null) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TacticalDice.Value * MathF.PI * 2);
        LookTarget.Position = node!.Position + Vector3.Transform(Vector3.UnitZ, turn) * 5;
        if (aim != null) aim!.lookTarget = LookTarget;
    }

    public override void OnEndBehaviour()
    {
        if (aim != null) aim!.lookTarget = null;
    }

    protected override void OnDestroyed()
    {
        if (lookTarget != null) Destroy(lookTarget!);
    }
}
