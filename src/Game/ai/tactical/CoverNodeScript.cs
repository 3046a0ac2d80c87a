using System.Collections;
using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// What a cover search found; `foundCover` false and everything empty when nothing was found.
public struct CoverData
{
    public bool foundCover;
    public Vector3 hidingPosition;
    public Vector3 firingPosition;
    public bool isDynamicCover;
    public CoverNodeScript? coverNodeScript;

    public CoverData(bool found, Vector3 hiding, Vector3 firing, bool dynamic, CoverNodeScript? node)
    {
        foundCover = found;
        hidingPosition = hiding;
        firingPosition = firing;
        isDynamicCover = dynamic;
        coverNodeScript = node;
    }
}

/// A designer-placed cover: the character hides at the node and steps to its sight point to fire. An advanced
/// node faces the wall that protects it and shields only from enemies within its angle.
public class CoverNodeScript : Behaviour
{
    /// How far the rays that choose the facing reach.
    public const float DirectionRayLength = 5;

    /// The sight point: x along the node's forward axis, y along its up axis, z along its right axis.
    public Vector3 SightNodeOffSet = new(0, 1, 0);
    [Transient] public Vector3 myPosition, sightNodePosition;
    public float nodeRadiusVisualization = 0.1f;
    public bool alwaysDisplay = true;
    /// Obstacles of the node's line tests.
    public LayerMask layerMask = new(1 << zu_Layer.Default);
    public bool isActive = true;
    [Transient] public bool occupied;
    public bool isAdvancedCover = true;
    /// Degrees.
    public float angleForAdvancedCover = 100;
    public Vector3 advancedCoverDirection = Vector3.UnitZ;
    public bool shouldAutoChooseDirection = true;
    [Transient] public float closestDistSoFar = 999999;
    [Transient] public int faceDir;

    protected override void OnStart()
    {
        SetPositions();
        if (shouldAutoChooseDirection) AutoSetCoverDirection();
        FindFaceDir();
        var controller = ControllerScript.CurrentController;
        if (controller != null) controller!.RegisterCover(this);
    }

    protected override void OnDestroyed()
    {
        var controller = ControllerScript.CurrentController;
        if (controller != null) controller!.UnregisterCover(this);
    }

    public void SetPositions()
    {
        var t = Transform;
        myPosition = t.Position;
        sightNodePosition = myPosition + t.Forward * SightNodeOffSet.X + t.Up * SightNodeOffSet.Y + t.Right * SightNodeOffSet.Z;
    }

    /// The facing: of the right, left, back and forward axes, the one whose ray meets an obstacle nearest.
    public void AutoSetCoverDirection()
    {
        closestDistSoFar = 999999;
        var t = Transform;
        Span<Vector3> axes = stackalloc Vector3[] { t.Right, -t.Right, -t.Forward, t.Forward };
        foreach (var axis in axes)
        {
            if (!Physics.Raycast(myPosition, axis, out var hit, DirectionRayLength, layerMask.Value, TriggerRule.Ignore)) continue;
            float d = (hit.Point - myPosition).LengthSquared();
            if (d >= closestDistSoFar) continue;
            closestDistSoFar = d;
            advancedCoverDirection = axis;
        }
    }

    public void FindFaceDir()
    {
        var side = sightNodePosition - myPosition;
        side.Y = 0;
        var across = Vector3.Transform(advancedCoverDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        faceDir = (int)MathF.Round(Vector3.Dot(side, across));
    }

    /// Hidden from the target at the node, in its sight at the sight point.
    public bool ValidCoverCheck(Vector3 targetPos)
    {
        if (!isActive) return false;
        return Physics.Linecast(myPosition, targetPos, layerMask.Value, TriggerRule.Ignore)
               && !Physics.Linecast(sightNodePosition, targetPos, layerMask.Value, TriggerRule.Ignore);
    }

    /// An advanced node is unsafe against a target within its protected angle of the way it faces; otherwise
    /// the node is safe while the target cannot see it.
    public bool CheckForSafety(Vector3 targetPos)
    {
        if (isAdvancedCover)
        {
            var from = sightNodePosition - targetPos;
            if (from.LengthSquared() > 1e-10f && advancedCoverDirection.LengthSquared() > 1e-10f)
            {
                float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(advancedCoverDirection), Vector3.Normalize(from)), -1, 1);
                if (MathF.Acos(cos) * 180 / MathF.PI <= angleForAdvancedCover / 2) return false;
            }
        }
        return Physics.Linecast(myPosition, targetPos, layerMask.Value, TriggerRule.Ignore);
    }

    public Vector3 GetPosition() => myPosition;
    public Vector3 GetSightNodePosition() => sightNodePosition;
    public bool isOccupied() => occupied;
    public void setOccupied(bool b) => occupied = b;

    /// The node turns active after `t` seconds.
    public void ActivateNode(float t)
    {
        var enabling = spareEnabling ?? new EnableThisNode(this);
        spareEnabling = null;
        Launch(enabling.After(t), nameof(EnableThisNode));
    }

    public void DeActivateNode() => isActive = false;

    // The wait before the node turns active, as a record kept for the next once it has run (one stopped halfway
    // is dropped), made with the node: a pushed prop opens its node in play.
    EnableThisNode? spareEnabling;
    public CoverNodeScript() => spareEnabling = new EnableThisNode(this);

    sealed class EnableThisNode : IEnumerator
    {
        readonly CoverNodeScript node;
        readonly Wait.Timer wait = new();
        float t;
        int step;

        public EnableThisNode(CoverNodeScript node) => this.node = node;

        public object? Current { get; private set; }

        public EnableThisNode After(float seconds) { t = seconds; Reset(); return this; }

        public void Reset() { step = 0; Current = null; }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = wait.For(t);
                return true;
            }
            if (step != 1) return false;
            step = 2;
            Current = null;
            node.isActive = true;
            node.spareEnabling = this;
            return false;
        }
    }
}

/// A scene cover point answering nearest-point queries.
public class CoverPoint : Behaviour
{
    public static readonly List<CoverPoint> points = new();

    protected override void OnEnabled() { if (!points.Contains(this)) points.Add(this); }
    protected override void OnDisabled() => points.Remove(this);

    public static CoverPoint? GetNearestPoint(Vector3 position) => Nearest(position, null);

    /// The nearest of the points that face away from the target.
    public static CoverPoint? GetNearestBestPoint(Vector3 position, Vector3 targetPosition) => Nearest(position, targetPosition);

    static CoverPoint? Nearest(Vector3 position, Vector3? target)
    {
        CoverPoint? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var p in points)
        {
            if (p == null) continue;
            var at = p.Transform.Position;
            if (target is Vector3 t && Vector3.Dot(at - t, p.Transform.Forward) <= 0) continue;
            float d = (at - position).LengthSquared();
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }
}
