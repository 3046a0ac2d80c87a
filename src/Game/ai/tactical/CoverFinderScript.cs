/*
 * Picks where an AI character hides and where it fires from, answering each search with a
 * CoverData whose `foundCover` is false when nothing fits. FindCover goes to FindStaticCover,
 * which tests the controller's designer nodes at random or by combat range. Only when no node
 * passes does Fallback try a run-time spot, and then only if dynamic cover is on and performance
 * mode is off. The searches compare squared distances prepared once by EnsureStarted, and each
 * successful one records its hiding place in `lastCoverPos`, which the combat range search reads
 * to avoid returning to the same node.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// A character's cover search: a free designer node against the enemy, else a spot found at run time next to
/// a wall (by rays) or a navigation mesh vertex.
public class CoverFinderScript : Behaviour
{
    public enum CoverSeekMethods { RandomCover = 0, WithinCombatRange = 1, AdvanceTowardsTarget = 2 }
    public enum DynamicCoverMethods { NavmeshScan = 0, Raycasts = 1 }

    static readonly Vector3 FarAway = new(100000, 100000, 100000);
    // Reused by the random choice; one search runs at a time on the main thread.
    static readonly List<CoverNodeScript> availableCoverNodeScripts = new();

    public CoverSeekMethods currentCoverSeekMethod = CoverSeekMethods.WithinCombatRange;
    /// Far away until a cover is chosen, so that no node near the world's origin counts as the last one.
    [Transient] public Vector3 lastCoverPos = FarAway;
    public float minDistBetweenLastCover = 20;
    /// <summary>
    /// Already a squared value that EnsureStarted leaves alone: 10 rules out nodes within about
    /// 3.16 units of the last cover.
    /// </summary>
    public float minDistBetweenLastCoverSquared = 10;
    public float minCoverDistFromEnemy = 10, maxCoverDistFromEnemy = 50;
    [Transient] public float maxCoverDistSqrd, minCoverDistSqrd;
    public float maxDistToCover = 9999;
    public float minDistToAdvance = 5;
    [Transient] public List<CoverNodeScript> coverNodeScripts = new();
    public DynamicCoverMethods dynamicCoverSelectionMode = DynamicCoverMethods.Raycasts;
    public bool shouldUseDynamicCover = true;
    public bool useFirstDynamicCoverFound = true;
    public float dynamicCoverMaxDistFromMe = 15;
    public float dynamicCoverNodeHeightOffset = 0.3f, dynamicCoverNodeFireOffset = 1.5f;
    public float dynamicCoverWidthNeededToHide = 1.5f;
    public float maxDistBehindDynamicCover = 5;
    public bool useOnlyStaticCover = true;
    public float defendingDist = 20;
    [Transient] public float defendingDistSquared;
    [Transient] public Transform? myTransform;
    [Transient] public LayerMask layerMask;
    [Transient] public Vector3[] verts = Array.Empty<Vector3>();
    [Transient] public NavmeshInterface? navI;
    public int angleBetweenCasts = 10;
    public float maxRayDist = 1000;
    public float rayCastHeightOffGround = 0.1f;
    public float distFromWallToBe = 1;

    bool started;

    protected override void OnStart() => EnsureStarted();

    /// Squares the ranges and takes the controller's lists; run once, on start or at the first search.
    public void EnsureStarted()
    {
        // The guard matters because `minDistToAdvance` is squared in place: 5 becomes 25, and a
        // second run would make it 625. The other squares are also taken only here, so changing a
        // range after the start has no effect on the searches.
        if (started) return;
        started = true;
        maxCoverDistSqrd = maxCoverDistFromEnemy * maxCoverDistFromEnemy;
        minCoverDistSqrd = minCoverDistFromEnemy * minCoverDistFromEnemy;
        minDistToAdvance *= minDistToAdvance;
        defendingDistSquared = defendingDist * defendingDist;
        myTransform = Transform;
        var brain = Get<BaseScript>();
        if (brain != null) navI = brain!.GetAgent();
        var controller = ControllerScript.CurrentController;
        if (controller == null)
        {
            // `started` is already set, so this is logged once and not retried; the node list then
            // stays empty and the layer mask keeps its default.
            Log.Warning("No AI Controller found!  You must create one for the AI to work!");
            return;
        }
        // This is the controller's own live list, not a copy: nodes that register later show up in
        // the next search, and changing it here would change it for every character.
        coverNodeScripts = controller!.GetCovers();
        layerMask = controller.layerMask;
        if (shouldUseDynamicCover && navI != null) verts = navI!.GetNavmeshVertices();
    }

    public CoverData FindCover(Transform? targetTransform) => FindStaticCover(targetTransform, null);
    public CoverData FindCover(Transform? targetTransform, Transform? transformToDefend) => FindStaticCover(targetTransform, transformToDefend);

    public CoverData FindStaticCover(Transform? targetTransform, Transform? transformToDefend)
    {
        EnsureStarted();
        if (targetTransform == null || myTransform == null) return default;
        var at = targetTransform!.Position;
        // Each method other than RandomCover takes the combat range search.
        return currentCoverSeekMethod == CoverSeekMethods.RandomCover ? FindRandomCover(at, transformToDefend) : FindCoverWithinCombatRange(at, transformToDefend);
    }

    /// <summary>
    /// After this the node used last can be chosen again by the combat range search.
    /// </summary>
    public void ResetLastCoverPos() => lastCoverPos = FarAway;

    /// <summary>
    /// With nothing to defend each node passes; otherwise it must lie strictly within
    /// `defendingDist` of the defended transform, so 20 units are tested as 400.
    /// </summary>
    bool Defends(CoverNodeScript node, Transform? transformToDefend) =>
        transformToDefend == null || (node.myPosition - transformToDefend!.Position).LengthSquared() < defendingDistSquared;

    /// The nearest valid node within combat range; one outside it only when none is within.
    public CoverData FindCoverWithinCombatRange(Vector3 targetPos, Transform? transformToDefend)
    {
        EnsureStarted();
        CoverNodeScript? best = null;
        float bestDist = maxDistToCover;
        // Once a valid node in combat range is held, nodes outside it can no longer win. For
        // example, an outside node at squared distance 25 is replaced by an inside one at 400,
        // because none inside was held yet; after that an outside node at 4 is refused and an
        // inside one must be below 400.
        bool inRangeTaken = false;
        var me = Transform.Position;
        foreach (var node in coverNodeScripts)
        {
            if (node == null || node.occupied) continue;
            // The last cover itself is at distance 0, so it is skipped until another cover is
            // recorded or the position is reset.
            if ((node.myPosition - lastCoverPos).LengthSquared() <= minDistBetweenLastCoverSquared) continue;
            if (!Defends(node, transformToDefend)) continue;
            float dT = (node.myPosition - targetPos).LengthSquared();
            float dMe = (me - node.myPosition).LengthSquared();
            // Both bounds are exclusive: with the defaults of 10 and 50 the squared distance to
            // the target must lie between 100 and 2500.
            bool inRange = dT > minCoverDistSqrd && dT < maxCoverDistSqrd;
            // a node that would not beat the best so far needs no lines cast to test it
            bool wouldWin = inRange ? dMe < bestDist || !inRangeTaken : dMe < bestDist && !inRangeTaken;
            if (!wouldWin) continue;
            if (!node.ValidCoverCheck(targetPos)) continue;
            best = node;
            bestDist = dMe;
            if (inRange) inRangeTaken = true;
        }
        if (best != null) return NodeCover(best!);
        return Fallback(targetPos, transformToDefend);
    }

    /// <summary>
    /// Records the node as the last cover but does not mark it occupied; until something else does,
    /// another character's search can return the same node.
    /// </summary>
    CoverData NodeCover(CoverNodeScript node)
    {
        lastCoverPos = node.myPosition;
        return new CoverData(true, node.myPosition, node.sightNodePosition, false, node);
    }

    CoverData Fallback(Vector3 targetPos, Transform? transformToDefend) =>
        shouldUseDynamicCover && !ControllerScript.pMode ? FindDynamicCover(targetPos, transformToDefend) : default;

    /// <summary>
    /// Draws from the free, valid nodes without regard to combat range, distance from the character
    /// or the last cover.
    /// </summary>
    public CoverData FindRandomCover(Vector3 targetPos, Transform? transformToDefend)
    {
        EnsureStarted();
        availableCoverNodeScripts.Clear();
        foreach (var node in coverNodeScripts)
            if (node != null && !node.occupied && Defends(node, transformToDefend) && node.ValidCoverCheck(targetPos))
                availableCoverNodeScripts.Add(node);
        if (availableCoverNodeScripts.Count > 0)
        {
            var node = availableCoverNodeScripts[TacticalDice.Index(availableCoverNodeScripts.Count)];
            // The list is static, so clearing it after the pick keeps it from holding on to nodes
            // between searches.
            availableCoverNodeScripts.Clear();
            return NodeCover(node);
        }
        return Fallback(targetPos, transformToDefend);
    }

    /// <summary>
    /// The ray search calls EnsureStarted itself, but NavmeshScan does not: it relies on the
    /// squared ranges and `verts` already being set.
    /// </summary>
    public CoverData FindDynamicCover(Vector3 targetPos, Transform? transformToDefend) =>
        dynamicCoverSelectionMode == DynamicCoverMethods.Raycasts ? FindRaycastDynamicCover(targetPos, transformToDefend) : NavmeshScan(targetPos, transformToDefend);

    /// <summary>
    /// True when an obstacle in the layer mask lies between the points; triggers do not count.
    /// </summary>
    bool Blocked(Vector3 a, Vector3 b) => Physics.Linecast(a, b, layerMask.Value, TriggerRule.Ignore);

    static bool SpotUsed(Vector3 v)
    {
        var controller = ControllerScript.CurrentController;
        return controller != null && controller!.isDynamicCoverSpotCurrentlyUsed(v);
    }

    CoverData NavmeshScan(Vector3 targetPos, Transform? transformToDefend)
    {
        // With `useOnlyStaticCover` set, the vertices read at the start are reused; without it
        // each scan reads them anew, picking up changes to the mesh.
        if (!useOnlyStaticCover && navI != null) verts = navI!.GetNavmeshVertices();
        var origin = transformToDefend != null ? transformToDefend!.Position : Transform.Position;
        var reference = origin + new Vector3(0, dynamicCoverNodeHeightOffset, 0);
        float bestDist = dynamicCoverMaxDistFromMe * dynamicCoverMaxDistFromMe;
        // Zero in `hiding` means that no spot has been found yet, and is tested after the loop.
        Vector3 hiding = Vector3.Zero, firing = Vector3.Zero;
        var right = Transform.Right;
        foreach (var v in verts)
        {
            // A random roll drops some vertices before any line is cast, which saves work and lets
            // two scans of the same mesh give different spots.
            if (TacticalDice.Value <= 0.5f) continue;
            float dRef = (v - reference).LengthSquared();
            if (dRef <= minDistBetweenLastCover) continue;
            float dT = (v - targetPos).LengthSquared();
            // `bestDist` starts at the squared search radius (15 gives 225) and shrinks to each
            // accepted spot, so a later vertex must be nearer to the reference point.
            if (!(dRef < bestDist && dT > minCoverDistSqrd && dT < maxCoverDistSqrd)) continue;
            var f = v + new Vector3(0, dynamicCoverNodeFireOffset, 0);
            // The line from firing height must be clear, or the character could not shoot from
            // here.
            if (Blocked(f, targetPos)) continue;
            var h = v + new Vector3(0, dynamicCoverNodeHeightOffset, 0);
            var toTarget = targetPos - h;
            if (toTarget.LengthSquared() < 1e-10f) continue;
            // Keeps only vertices with an obstacle towards the target within
            // `maxDistBehindDynamicCover`, so that the cover is close at hand.
            if (!Physics.Raycast(h, Vector3.Normalize(toTarget), maxDistBehindDynamicCover, layerMask.Value, TriggerRule.Ignore)) continue;
            if (SpotUsed(h)) continue;
            if (!Blocked(targetPos, h) && Blocked(h, targetPos))
            {
                hiding = h; firing = h; bestDist = dRef;
                if (useFirstDynamicCoverFound) break;
                continue;
            }
            // Tries a step to either side along the character's own right axis: the side point
            // must be reachable in a straight line from the vertex and hidden from the target. The
            // character then hides at the side and fires from the vertex.
            foreach (int side in stackalloc[] { -1, 1 })
            {
                var p = h + right * side * dynamicCoverWidthNeededToHide;
                if (Blocked(p, h) || !Blocked(p, targetPos)) continue;
                hiding = p; firing = h; bestDist = dRef;
                if (useFirstDynamicCoverFound) break;
            }
        }
        if (hiding == Vector3.Zero) return default;
        lastCoverPos = hiding;
        return new CoverData(true, hiding, firing, true, null);
    }

    /// Rays around the origin, from the side of the enemy round the full circle: the first wall that hides a
    /// spot a little before it, with a sight line over it, gives the cover.
    public CoverData FindRaycastDynamicCover(Vector3 targetPos, Transform? transformToDefend)
    {
        EnsureStarted();
        var origin = transformToDefend != null ? transformToDefend!.Position : Transform.Position;
        var toTarget = targetPos - origin;
        // A target on top of the origin gives no direction, and normalizing a zero vector would
        // yield NaN.
        if (toTarget.LengthSquared() < 1e-10f) return default;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angleBetweenCasts * MathF.PI / 180);
        // The fan starts a quarter turn before the target's bearing, so with steps of 10 degrees
        // the ray at angle 90 points along it. Both rotations are about the vertical axis, so each
        // ray keeps the slope of the line to the target.
        var dir = Vector3.Transform(Vector3.Normalize(toTarget), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
        // Drops the origin to the ground below, so the rays start just above it whatever the
        // height of the pivot; with no ground hit the origin stays as it was.
        if (Physics.Raycast(origin, -Vector3.UnitY, out var ground, maxRayDist, layerMask.Value, TriggerRule.Ignore)) origin = ground.Point;
        var from = origin + new Vector3(0, rayCastHeightOffGround, 0);
        for (int angle = 0; angle <= 360; angle += angleBetweenCasts)
        {
            if (Physics.Raycast(from, dir, out var hit, maxRayDist, layerMask.Value, TriggerRule.Ignore) && !SpotUsed(hit.Point))
            {
                // Steps back from the wall along the ray: a hit 6 units away with
                // `distFromWallToBe` at 1 puts the spot 5 units away.
                var h = hit.Point - dir * distFromWallToBe;
                var f = h + new Vector3(0, dynamicCoverNodeFireOffset, 0);
                // The low point must be hidden while the raised one sees the target, so a wall too
                // tall to fire over is passed by. The first match in turning order is returned,
                // even if a later wall is nearer.
                if (Blocked(h, targetPos) && !Blocked(f, targetPos))
                {
                    lastCoverPos = h;
                    return new CoverData(true, h, f, true, null);
                }
            }
            dir = Vector3.Transform(dir, turn);
            // A step of zero or less would never bring the angle past 360, so only the first ray
            // is cast.
            if (angleBetweenCasts <= 0) break;
        }
        return default;
    }
}
