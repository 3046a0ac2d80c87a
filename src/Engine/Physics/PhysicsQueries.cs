/*
 * Answers ray, line, shape-sweep and overlap questions about the colliders in the current physics
 * world. A public query checks its input, and bad input is logged and gives no hit; then Begin
 * syncs the world and stores the layer and trigger filter in static fields, which the tree's
 * filter delegates read through Accept. Casts walk the library's dynamic tree first and then ask
 * the terrains one by one, with the tree's hit as the limit, so the nearer of the two wins.
 * Overlaps gather candidates by bounding box and settle each with an exact test. The filter
 * fields, stamps and buffers are shared between queries, so Begin must run before a filter does,
 * and a result must be copied out before the next query starts.
 */
using System.Numerics;
using Fallow.Engine.Platform;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fallow.Engine.Physics;

public static partial class Physics
{
    // Filter state of the running query (queries are main-thread only and never nest).
    static int queryMask;
    static bool queryTriggers;
    /// <summary>
    /// The filter reads the static query state instead of capturing it, so the same delegate is
    /// reused from query to query without a new closure.
    /// </summary>
    static readonly DynamicTree.RayCastFilterPre rayPre = p => Accept(PhysicsWorld.OwnerOf(p));
    static readonly DynamicTree.RayCastFilterPost rayPost = r => r.Lambda > 0;   // a ray starting inside misses that collider
    static readonly Func<IDynamicTreeProxy, bool> acceptProxy = p => Accept(PhysicsWorld.OwnerOf(p));
    // A shape starting in overlap misses that collider, all its shapes (a mesh's other triangles too): the
    // collider is stamped and left out from then on.
    static int sweepStamp;
    /// <summary>
    /// Leaves out a collider as soon as it carries the running sweep's stamp, so one touching shape
    /// found at the start also rules out the shapes of that collider the walk has not reached yet.
    /// </summary>
    static readonly DynamicTree.SweepCastFilterPre sweepPre = p => Accept(PhysicsWorld.OwnerOf(p)) && !Stamped(p, sweepStamp);
    static readonly DynamicTree.SweepCastFilterPost sweepPost = r =>
    {
        // A positive lambda means the shape had to travel before touching, which is a real hit.
        // Zero or less means overlap at the start, so the owner is stamped below and the hit
        // refused.
        if (r.Lambda > 0) return true;
        var c = PhysicsWorld.OwnerOf(r.Entity);
        if (c != null) c!.queryStamp = sweepStamp;
        return false;
    };

    /// <summary>
    /// A proxy without an owner counts as not stamped, which also ends the retry loop in
    /// CapsuleCast when there is no collider behind the proxy.
    /// </summary>
    static bool Stamped(IDynamicTreeProxy? p, int stamp)
    {
        var c = PhysicsWorld.OwnerOf(p);
        return c != null && c!.queryStamp == stamp;
    }
    static readonly List<IDynamicTreeProxy> found = new();
    /// <summary>
    /// Holds the hits of the last CollectRay. The next one clears it, so callers get copies and not
    /// the list itself.
    /// </summary>
    static readonly List<RayHit> hitBuffer = new();

    /// <summary>
    /// A collider passes when it is joined to the world, its layer's bit is in the mask and, if it
    /// is a trigger, triggers are wanted. Layer 3 gives the bit 8, so mask 10 (8 + 2) takes it and
    /// mask 5 (4 + 1) does not; mask -1 has every bit set. The null test comes first because the
    /// owner lookup may find nothing.
    /// </summary>
    internal static bool Accept(Collider? c)
        => c != null && c!.joined && (queryMask & (1 << c.Object.Layer)) != 0 && (queryTriggers || !c.IsTrigger);

    internal static void Begin(int layerMask, TriggerRule triggers)
    {
        // The sync comes before the tree is read; without it a query could meet colliders where
        // they stood before pending changes.
        PhysicsWorld.Current.EnsureSynced();
        queryMask = layerMask;
        // Include and UseGlobal are the only rules that can let triggers in, the latter only while
        // QueriesHitTriggers is on.
        queryTriggers = triggers == TriggerRule.Include || (triggers == TriggerRule.UseGlobal && QueriesHitTriggers);
    }

    internal static bool CheckRay(Vector3 origin, Vector3 direction, float maxDistance, string what)
    {
        if (!JitterMath.Finite(origin)) { Log.Error($"{what}: the origin is not a number: {origin}"); return false; }
        // The squared length is compared, so a direction shorter than 1e-6 is refused. Normalizing
        // a zero vector would give NaN and spoil the whole walk.
        if (!JitterMath.Finite(direction) || direction.LengthSquared() < 1e-12f) { Log.Error($"{what}: the direction must be a non-zero vector: {direction}"); return false; }
        // NaN needs its own test because NaN < 0 is false. Positive infinity passes and means no
        // limit.
        if (float.IsNaN(maxDistance) || maxDistance < 0) { Log.Error($"{what}: the distance must be 0 or more: {maxDistance}"); return false; }
        return true;
    }

    static bool CheckRadius(float radius, string what)
    {
        // IsFinite turns away NaN and infinity in one go. Zero is allowed, and the callers raise
        // it to a tiny size or treat it as a ray or point.
        if (float.IsFinite(radius) && radius >= 0) return true;
        Log.Error($"{what}: the radius must be 0 or more: {radius}");
        return false;
    }

    internal static RayHit MakeHit(Collider c, IDynamicTreeProxy? proxy, Vector3 point, Vector3 normal, float distance)
    {
        // The triangle index stays -1 unless the proxy turns out to be a mesh triangle below.
        var hit = new RayHit { Collider = c, Point = point, Normal = JitterMath.NormalizedOrZero(normal), Distance = distance, TriangleIndex = -1 };
        if (proxy is ColliderTriangle tri && tri.RigidBody is Jitter2.Dynamics.RigidBody body)
        {
            // The triangle's corners are in the body's space, so the world point is moved there
            // first: the position is taken off, then the rotation undone. The weights u and v
            // would be wrong for a moved or turned body otherwise.
            var local = JVector.ConjugatedTransform(point.J() - body.Position, body.Orientation);
            var (u, v) = tri.Barycentric(local);
            switch (c)
            {
                case MeshCollider m:
                    // Translates the index of the triangle in the physics shape into the mesh
                    // collider's own numbering; an index past the end of the map gives -1, which
                    // is then also what the texture lookup receives.
                    hit.TriangleIndex = tri.Index < m.triangleMap.Length ? m.triangleMap[tri.Index] : -1;
                    hit.TextureCoord = m.TextureCoordAt(hit.TriangleIndex, u, v);
                    break;
            }
        }
        return hit;
    }

    /// A hit on a terrain's triangle.
    internal static RayHit MakeHit(TerrainCollider t, int triangle, Vector3 point, Vector3 normal, float distance)
        => new() { Collider = t, Point = point, Normal = JitterMath.NormalizedOrZero(normal), Distance = distance, TriangleIndex = triangle, TextureCoord = t.TextureCoordAt(point) };

    /// The nearest accepted terrain along a ray nearer than the limit.
    static bool RayTerrains(Vector3 origin, Vector3 dir, float limit, out RayHit hit)
    {
        // The limit shrinks to each hit that is kept, so later terrains are only searched up to
        // it. With a limit of 100 and terrains at 40, 60 and 25, the first sets it to 40, the
        // second is passed over and the third wins.
        hit = default;
        bool any = false;
        var terrains = PhysicsWorld.Current.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.LiveField is not { } f || !Accept(t)) continue;
            // The distance must be above 0 and at most the limit, the same rule against starting
            // inside as the tree's ray filter has.
            if (!f.RayCast(origin, dir, limit, out float l, out var n, out int tri) || l <= 0 || l > limit) continue;
            // At equal distances the terrain found first is kept.
            if (any && l >= hit.Distance) continue;
            hit = MakeHit(t, tri, origin + dir * l, n, l);
            limit = l;
            any = true;
        }
        return any;
    }

    /// The nearest accepted terrain a sweep meets nearer than the limit (a terrain it touches at its start is none).
    static bool SweepTerrains(Vector3 p0, Vector3 p1, float radius, Vector3 dir, float limit, out RayHit hit)
    {
        hit = default;
        bool any = false;
        var terrains = PhysicsWorld.Current.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.LiveField is not { } f || !Accept(t)) continue;
            // Both end points are passed, so a sphere is swept by giving the same point twice.
            // Touching.Ignore is what leaves out a terrain met at the start.
            if (!f.Sweep(p0, p1, radius, dir, limit, HeightField.Touching.Ignore, out float l, out var p, out var n, out int tri)) continue;
            if (any && l >= hit.Distance) continue;
            hit = MakeHit(t, tri, p, n, l);
            limit = l;
            any = true;
        }
        return any;
    }

    // ---- rays

    /// The first collider along the ray within maxDistance (unlimited by default).
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        hit = default;
        if (!CheckRay(origin, direction, maxDistance, "Raycast")) return false;
        Begin(layerMask, triggers);
        // With a unit direction, lambda is a distance in world units and can be compared with
        // maxDistance and with the terrains' distances.
        var dir = Vector3.Normalize(direction);
        var tree = PhysicsWorld.Current.Tree;
        bool ok;
        IDynamicTreeProxy? proxy; JVector n; float lambda;
        try
        {
            // An unlimited ray takes the overload without a distance, so infinity is not handed to
            // the library as a limit.
            ok = float.IsPositiveInfinity(maxDistance)
                ? tree.RayCast(origin.J(), dir.J(), rayPre, rayPost, out proxy, out n, out lambda)
                : tree.RayCast(origin.J(), dir.J(), maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        }
        catch (Exception e) { Log.Error($"Raycast failed: {e.Message}"); return false; }
        var c = PhysicsWorld.OwnerOf(proxy);
        // From here on, ok means that a collider with an owner was hit within the distance; lambda
        // has no meaning when it is false.
        ok = ok && c != null && lambda <= maxDistance;
        // The terrains only need searching up to the tree's hit. A terrain must be strictly nearer
        // to replace it: with the tree's hit at 12, a terrain at 9 wins and one at 12 does not.
        if (RayTerrains(origin, dir, ok ? lambda : maxDistance, out var onTerrain) && (!ok || onTerrain.Distance < lambda))
        {
            hit = onTerrain;
            return true;
        }
        if (!ok) return false;
        hit = MakeHit(c!, proxy, origin + dir * lambda, n.N(), lambda);
        return true;
    }

    /// Whether anything lies along the ray within maxDistance.
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (!CheckRay(origin, direction, maxDistance, "Raycast")) return false;
        Begin(layerMask, triggers);
        var dir = Vector3.Normalize(direction);
        bool any;
        try { any = AnyInTree(PhysicsWorld.Current.Tree, origin.J(), dir.J(), float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance); }
        catch (Exception e) { Log.Error($"Raycast failed: {e.Message}"); return false; }
        // The terrains are asked only when the tree holds no hit, as one blocker is enough for the
        // answer.
        return any || RayTerrains(origin, dir, maxDistance, out _);
    }

    /// <summary>
    /// The node stack of AnyInTree, kept between calls to avoid an allocation per ray. It only ever
    /// grows, and its content means nothing once a walk has ended.
    /// </summary>
    static int[] walk = new int[64];

    /// Whether the tree holds an accepted hit along the ray nearer than the limit. The same boxes, filters and
    /// exact tests as the nearest-hit walk, but a sight line or a line of fire only asks whether it is blocked:
    /// the walk ends at the first hit instead of searching on for a nearer one, and makes no hit record.
    internal static bool AnyInTree(DynamicTree tree, JVector origin, JVector dir, float limit)
    {
        // An empty tree has no root node to index, so it is answered before the walk.
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var stack = walk;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                var proxy = node.Proxy!;
                // Cheap tests come before the exact ray test: a leaf that cannot be ray cast or
                // fails the filter is passed over. The hit must lie strictly between 0 and the
                // limit.
                if (proxy is IRayCastable shape && Accept(PhysicsWorld.OwnerOf(proxy))
                    && shape.RayCast(origin, dir, out _, out float lambda) && lambda < limit && lambda > 0) return true;
                continue;
            }
            // A child is walked only if the ray enters its box no farther than the limit, which
            // cuts off whole branches beyond the ray's end.
            bool left = nodes[node.Left].ExpandedBox.RayIntersect(origin, dir, out float enterLeft) && enterLeft <= limit;
            bool right = nodes[node.Right].ExpandedBox.RayIntersect(origin, dir, out float enterRight) && enterRight <= limit;
            // Room for two children is made before either is pushed. With 63 entries in a stack of
            // 64, it doubles to 128.
            if (top + 2 > stack.Length) Array.Resize(ref walk, stack.Length * 2);
            // Resize puts a new array in the field, so the local must be read again or the pushes
            // would go to the old one.
            stack = walk;
            // the nearer child is taken first
            if (left && right)
            {
                // The stack gives back the last entry first, so the nearer child is pushed last.
                // Entering left at 2 and right at 5 pushes right, then left, and left is looked at
                // next.
                if (enterLeft < enterRight) { stack[top++] = node.Right; stack[top++] = node.Left; }
                else { stack[top++] = node.Left; stack[top++] = node.Right; }
            }
            else if (left) stack[top++] = node.Left;
            else if (right) stack[top++] = node.Right;
        }
        return false;
    }

    /// Every collider along the ray, nearest first, one hit per collider.
    public static RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        CollectRay(origin, direction, maxDistance, layerMask, triggers);
        // An invalid ray gives an empty array, since CollectRay clears the buffer before it checks
        // the input.
        return hitBuffer.ToArray();
    }

    /// RaycastAll into a caller's array; returns how many hits were written (nearest first).
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RayHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (results is null) { Log.Error("RaycastNonAlloc needs a result array"); return 0; }
        CollectRay(origin, direction, maxDistance, layerMask, triggers);
        // When the array is too short, the farthest hits are the ones left out, because the buffer
        // is already sorted. Entries past the returned count keep their old content.
        int n = Math.Min(results.Length, hitBuffer.Count);
        for (int i = 0; i < n; i++) results[i] = hitBuffer[i];
        return n;
    }

    // state of the running RaycastAll: its ray, and the hits gathered by the tree walk's filter
    static Vector3 collectOrigin, collectDir;
    /// <summary>
    /// Marks the colliders that already have an entry in hitBuffer. A fresh number for each query
    /// makes old marks worthless without going over the colliders to clear them.
    /// </summary>
    static int collectStamp;
    static readonly DynamicTree.RayCastFilterPost collectPost = Collect;

    /// Every accepted hit of the ray is kept (the nearest per collider) and refused, so that the tree's walk goes
    /// on, cut off at the distance limit the walk was given.
    static bool Collect(DynamicTree.RayCastResult r)
    {
        // As with a single ray, a collider whose shape holds the ray's start is not a hit.
        if (r.Lambda <= 0) return false;
        var c = PhysicsWorld.OwnerOf(r.Entity);
        if (c == null) return false;
        var h = MakeHit(c!, r.Entity, collectOrigin + collectDir * r.Lambda, r.Normal.N(), r.Lambda);
        AddNearest(h, c!);
        return false;
    }

    static void AddNearest(in RayHit h, Collider c)
    {
        // A matching stamp means the collider is in the buffer already, so the search below runs
        // only for a repeated hit. A mesh met at 8, then 5, then 6 keeps one entry, which goes
        // from 8 to 5 and stays there.
        if (c.queryStamp == collectStamp)
        {
            // a mesh: keep the nearest of its triangles
            for (int i = 0; i < hitBuffer.Count; i++)
                if (ReferenceEquals(hitBuffer[i].Collider, c)) { if (hitBuffer[i].Distance > h.Distance) hitBuffer[i] = h; break; }
            return;
        }
        c.queryStamp = collectStamp;
        hitBuffer.Add(h);
    }

    static readonly Comparison<RayHit> nearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    static void CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerRule triggers)
    {
        hitBuffer.Clear();
        if (!CheckRay(origin, direction, maxDistance, "RaycastAll")) return;
        Begin(layerMask, triggers);
        var dir = Vector3.Normalize(direction);
        // Collect gets only the tree's result, so the ray is left here for it to work out the hit
        // point. This and the stamp must be set before the walk starts.
        collectOrigin = origin; collectDir = dir;
        collectStamp = PhysicsWorld.Current.NextStamp();
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        // The limit given is the next float above the wanted one, so a hit at exactly maxDistance
        // still lies below it. The out results are dropped because Collect refuses each hit and
        // leaves them in hitBuffer instead.
        try { PhysicsWorld.Current.Tree.RayCast(origin.J(), dir.J(), MathF.BitIncrement(limit), rayPre, collectPost, out _, out _, out _); }
        catch (Exception e) { Log.Error($"RaycastAll failed: {e.Message}"); return; }
        var terrains = PhysicsWorld.Current.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.LiveField is not { } f || !Accept(t)) continue;
            if (f.RayCast(origin, dir, maxDistance, out float l, out var n, out int tri) && l > 0 && l <= maxDistance)
                AddNearest(MakeHit(t, tri, origin + dir * l, n, l), t);
        }
        // The tree reports hits in walk order and the terrains come after them, so only this sort
        // makes the order nearest first. Hits at equal distance may come out in either order.
        hitBuffer.Sort(nearestFirst);
    }

    /// The first collider on the segment from start to end.
    public static bool Linecast(Vector3 start, Vector3 end, out RayHit hit, int layerMask = Layers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        hit = default;
        if (!JitterMath.Finite(start) || !JitterMath.Finite(end)) { Log.Error($"Linecast: the points must be numbers: {start}, {end}"); return false; }
        var d = end - start;
        float len = d.Length();
        // Two points that nearly coincide are a quiet miss. Passed on, they would fail CheckRay's
        // direction test, which has the same 1e-6 bound, and log an error.
        if (len < 1e-6f) return false;
        // The unnormalized difference can be passed as it is, since Raycast normalizes it; the
        // segment's length becomes the distance limit.
        return Raycast(start, d, out hit, len, layerMask, triggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = Layers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (!JitterMath.Finite(start) || !JitterMath.Finite(end)) { Log.Error($"Linecast: the points must be numbers: {start}, {end}"); return false; }
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f) return false;
        return Raycast(start, d, len, layerMask, triggers);
    }

    // ---- shape casts

    /// Sweeps a sphere along the direction; the first collider it would touch. Colliders the sphere overlaps at
    /// its start are not hit.
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        hit = default;
        if (!CheckRay(origin, direction, maxDistance, "SphereCast") || !CheckRadius(radius, "SphereCast")) return false;
        // A sphere this thin is cast as a plain ray, which also covers a radius of 0.
        if (radius < 1e-5f) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        Begin(layerMask, triggers);
        var dir = Vector3.Normalize(direction);
        var tree = PhysicsWorld.Current.Tree;
        // The sweep needs a finite length, so an unlimited one runs to 1e9.
        float max = float.IsPositiveInfinity(maxDistance) ? 1e9f : maxDistance;
        try
        {
            bool ok = SphereSweep.Cast(tree, origin, radius, dir, max, acceptProxy, PhysicsWorld.Current.NextStamp(), out var proxy, out var p, out var n, out float lambda);
            var owner = PhysicsWorld.OwnerOf(proxy);
            ok = ok && owner != null;
            if (ok) hit = MakeHit(owner!, proxy, p, n, lambda);
            // The sphere is a capsule with both ends at the origin. As with rays, the terrain
            // counts only if it is strictly nearer than the tree's hit.
            if (SweepTerrains(origin, origin, radius, dir, ok ? lambda : max, out var onTerrain) && (!ok || onTerrain.Distance < lambda))
            {
                hit = onTerrain;
                return true;
            }
            return ok;
        }
        catch (Exception e) { Log.Error($"SphereCast failed: {e.Message}"); return false; }
    }

    /// Sweeps a capsule (the centres of its two end spheres and its radius) along the direction.
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        hit = default;
        if (!CheckRay(point1, direction, maxDistance, "CapsuleCast") || !CheckRadius(radius, "CapsuleCast")) return false;
        if (!JitterMath.Finite(point2)) { Log.Error($"CapsuleCast: the second point is not a number: {point2}"); return false; }
        var axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        // With the ends this close there is no axis to turn the capsule to, and dividing by its
        // length would blow up, so it is swept as a sphere.
        if (half < 1e-5f) return SphereCast(point1, radius, direction, out hit, maxDistance, layerMask, triggers);
        Begin(layerMask, triggers);
        var dir = Vector3.Normalize(direction);
        var centre = (point1 + point2) * 0.5f;
        // The library's capsule lies along its own y axis, so it is turned from there to the axis
        // between the points. Points (0,0,0) and (0,2,0) give half 1, centre (0,1,0) and no turn.
        var ori = Scene.Rotations.FromTo(Vector3.UnitY, axis / (2 * half));
        float max = float.IsPositiveInfinity(maxDistance) ? 1e9f : maxDistance;
        try
        {
            // The stamp is taken once, outside the loop, so that colliders found touching in one
            // pass stay left out of the next.
            sweepStamp = PhysicsWorld.Current.NextStamp();
            bool ok;
            IDynamicTreeProxy? proxy; JVector pB, n; float lambda;
            // a hit taken before its collider was found touched at the start is dropped: the sweep goes again
            do ok = PhysicsWorld.Current.Tree.SweepCastCapsule(MathF.Max(radius, 1e-5f), half, ori.J(), centre.J(), dir.J(), max, sweepPre, sweepPost,
                    out proxy, out _, out pB, out n, out lambda);
            while (ok && Stamped(proxy, sweepStamp));
            ok = ok && SweepHit(proxy, pB, n, lambda, centre, dir, out hit);
            if (SweepTerrains(point1, point2, MathF.Max(radius, 1e-5f), dir, ok ? lambda : max, out var onTerrain) && (!ok || onTerrain.Distance < lambda))
            {
                hit = onTerrain;
                return true;
            }
            return ok;
        }
        catch (Exception e) { Log.Error($"CapsuleCast failed: {e.Message}"); return false; }
    }

    static bool SweepHit(IDynamicTreeProxy? proxy, JVector pB, JVector n, float lambda, Vector3 origin, Vector3 dir, out RayHit hit)
    {
        hit = default;
        var c = PhysicsWorld.OwnerOf(proxy);
        if (c == null) return false;
        // The hit point is the sweep's second contact point, and the normal is reversed before it
        // is stored, which the ray queries do not do.
        hit = MakeHit(c, proxy, pB.N(), -n.N(), lambda);
        return true;
    }

    // ---- overlaps

    /// Colliders touching the sphere.
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var list = new List<Collider>();
        if (CheckOverlap(center, radius, "OverlapSphere"))
            Overlap(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f)), JQuaternion.Identity, center, new Vector3(radius), layerMask, triggers, list, null);
        return list.ToArray();
    }

    /// OverlapSphere into a caller's array (no allocation); returns how many were written.
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = -1, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (results is null) { Log.Error("OverlapSphereNonAlloc needs a result array"); return 0; }
        if (!CheckOverlap(center, radius, "OverlapSphere")) return 0;
        return Overlap(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f)), JQuaternion.Identity, center, new Vector3(radius), layerMask, triggers, null, results);
    }

    /// Colliders touching the box (centre, half size, rotation).
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = -1, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var list = new List<Collider>();
        if (CheckBox(center, halfExtents, rotation))
            Overlap(SupportPrimitives.CreateBox(Vector3.Max(halfExtents, new Vector3(1e-5f)).J()), Quaternion.Normalize(rotation).J(), center, BoxReach(halfExtents, rotation), layerMask, triggers, list, null);
        return list.ToArray();
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion rotation, int layerMask = -1, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (results is null) { Log.Error("OverlapBoxNonAlloc needs a result array"); return 0; }
        if (!CheckBox(center, halfExtents, rotation)) return 0;
        return Overlap(SupportPrimitives.CreateBox(Vector3.Max(halfExtents, new Vector3(1e-5f)).J()), Quaternion.Normalize(rotation).J(), center, BoxReach(halfExtents, rotation), layerMask, triggers, null, results);
    }

    /// Colliders touching the capsule given by its two sphere centres and radius.
    public static Collider[] OverlapCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = -1, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        var list = new List<Collider>();
        // Both end points are checked up front, and an invalid one gives an empty result.
        if (CheckOverlap(point1, radius, "OverlapCapsule") && CheckOverlap(point2, radius, "OverlapCapsule"))
            OverlapCapsuleInto(point1, point2, radius, layerMask, triggers, list, null);
        return list.ToArray();
    }

    public static int OverlapCapsuleNonAlloc(Vector3 point1, Vector3 point2, float radius, Collider[] results, int layerMask = -1, TriggerRule triggers = TriggerRule.UseGlobal)
    {
        if (results is null) { Log.Error("OverlapCapsuleNonAlloc needs a result array"); return 0; }
        if (!CheckOverlap(point1, radius, "OverlapCapsule") || !CheckOverlap(point2, radius, "OverlapCapsule")) return 0;
        return OverlapCapsuleInto(point1, point2, radius, layerMask, triggers, null, results);
    }

    static int OverlapCapsuleInto(Vector3 p1, Vector3 p2, float radius, int layerMask, TriggerRule triggers, List<Collider>? list, Collider[]? array)
    {
        var axis = p2 - p1;
        float half = axis.Length() * 0.5f;
        var centre = (p1 + p2) * 0.5f;
        // Without a usable axis the turn does not matter, and identity avoids dividing by a length
        // near 0.
        var ori = half > 1e-6f ? Scene.Rotations.FromTo(Vector3.UnitY, axis / (2 * half)) : Quaternion.Identity;
        // Half the axis on each world axis plus the radius is the capsule's exact bounding box.
        // Ends (0,0,0) and (4,0,2) with radius 0.5 reach (2.5, 0.5, 1.5) from the centre.
        var reach = Vector3.Abs(axis) * 0.5f + new Vector3(radius);
        return Overlap(SupportPrimitives.CreateCapsule(MathF.Max(radius, 1e-5f), half), ori.J(), centre, reach, layerMask, triggers, list, array);
    }

    /// <summary>
    /// Half size of the world-aligned box around a turned box: each matrix row is one of the box's
    /// axes in the world, and their absolute parts add up, weighted by the half sizes. A half size
    /// of (2,1,1) turned 90 degrees about z gives (1,2,1).
    /// </summary>
    static Vector3 BoxReach(Vector3 h, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        return new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * h.X
             + new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * h.Y
             + new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * h.Z;
    }

    static bool CheckOverlap(Vector3 c, float radius, string what)
    {
        if (!JitterMath.Finite(c)) { Log.Error($"{what}: the centre is not a number: {c}"); return false; }
        return CheckRadius(radius, what);
    }

    static bool CheckBox(Vector3 c, Vector3 h, Quaternion q)
    {
        // A rotation of length near 0, such as a default Quaternion, is refused because it cannot
        // be normalized.
        if (!JitterMath.Finite(c) || !JitterMath.Finite(h) || !JitterMath.Finite(q) || q.LengthSquared() < 1e-12f) { Log.Error($"OverlapBox: centre, size and rotation must be numbers"); return false; }
        if (h.X < 0 || h.Y < 0 || h.Z < 0) { Log.Error($"OverlapBox: the half size must be 0 or more: {h}"); return false; }
        return true;
    }

    /// <summary>
    /// The shared end of the overlap queries. Exactly one of list and array is given, and the
    /// struct constraint lets the support shape be passed without boxing.
    /// </summary>
    static int Overlap<T>(T support, JQuaternion ori, Vector3 centre, Vector3 reach, int layerMask, TriggerRule triggers, List<Collider>? list, Collider[]? array)
        where T : struct, ISupportMappable
    {
        Begin(layerMask, triggers);
        var box = new JBoundingBox((centre - reach).J(), (centre + reach).J());
        found.Clear();
        // The box search only narrows the field: its candidates may still be clear of the shape,
        // and a collider can appear once for each of its shapes.
        PhysicsWorld.Current.Tree.Query(found, box);
        int stamp = PhysicsWorld.Current.NextStamp();
        int count = 0;
        var pos = centre.J();
        foreach (var p in found)
        {
            var c = PhysicsWorld.OwnerOf(p);
            // A collider is stamped only once it is found touching, so after one of its shapes
            // misses, its other shapes are still tested, and after a hit they are skipped.
            if (!Accept(c) || c!.queryStamp == stamp) continue;
            bool touching;
            if (p is HeightField f) touching = f.Body is not null && f.Overlaps(support, ori, pos);
            else
            {
                if (p is not RigidBodyShape s || s.RigidBody is not Jitter2.Dynamics.RigidBody body) continue;
                // A failure in the exact test counts as not touching, so one bad shape does not
                // end the whole query.
                try { touching = NarrowPhase.Overlap(support, s, ori, body.Orientation, pos, body.Position); }
                catch (Exception) { touching = false; }
            }
            if (!touching) continue;
            c.queryStamp = stamp;
            // A full array ends the search: with room for 2 and 3 colliders touching, the third
            // breaks off and 2 is returned. Which ones are written follows the tree's order, not
            // distance.
            if (array is not null) { if (count >= array.Length) break; array[count] = c; }
            else list!.Add(c);
            count++;
        }
        return count;
    }
}
