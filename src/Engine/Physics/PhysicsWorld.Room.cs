using System.Runtime.CompilerServices;
using Fallow.Engine.Animation;
using Fallow.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fallow.Engine.Physics;

// The library's collections (its arbiter table and pool, its islands, the solver's and the sweeps' lists, and
// each body's sets of contacts and connections) grow to the most the world has held and keep that size, so a
// fight that piles up more dead than ever before grows them in the middle of play. While a load makes its
// bodies nothing in the world moves yet: a rehearsal then, far below everything, grows them to a mark sized
// from what is coming, and its bodies wait, their sets grown, as spare bodies for the level to take. Nothing
// else is stepped with it, so play goes as it would have; ids and free slots differ, and neither decides
// anything in the library.
internal sealed partial class PhysicsWorld
{
    // The rehearsal's bodies stand like ragdoll parts lying in a heap: spheres a metre apart that overlap their
    // four neighbours, jointed into chains as long as two figures (two dead fallen together make one island),
    // each over the corner of four tiles of one static floor, a little above it and dropped fast enough to be
    // swept.
    const float RoomSpacing = 1f, RoomRadius = 0.6f, RoomTile = 1f, RoomLift = 0.2f, RoomGap = 3, RoomDrop = 30;
    const int RoomSteps = 2;
    static readonly JVector RoomOrigin = new(-20000, -20000, -20000);

    // the last rehearsal's floor, which touched every body: the set of contacts a height field needs
    JBody? spareFloor;

    /// Whether no body in the world can move: a step then changes nothing but what it is given.
    bool Quiet
    {
        get
        {
            foreach (var b in world.RigidBodies)
                if (b.MotionType != MotionType.Static) return false;
            return true;
        }
    }

    /// The bodies a tree of objects can bring into the world: one for each rigid body (or each part a ragdoll
    /// builds at its start, where that is more) and for each collider not under one; and the most that can move
    /// in one tree (a figure).
    internal static (int Bodies, int Figure) BodiesIn(IEnumerable<SceneObject> roots)
    {
        int bodies = 0, figure = 0;
        foreach (var root in roots)
        {
            int moving = root.GetAllInChildren<RigidBody>(includeInactive: true).Count;
            foreach (var r in root.GetAllInChildren<Ragdoll>(includeInactive: true))
                if (r.buildMissing) moving = Math.Max(moving, Ragdoll.PartCount);
            int own = 0;
            foreach (var c in root.GetAllInChildren<Collider>(includeInactive: true))
                if (c is CharacterController || c.GetInParents<RigidBody>(includeInactive: true) == null) own++;
            bodies += moving + own;
            figure = Math.Max(figure, moving);
        }
        return (bodies, figure);
    }

    /// Rehearses contacts, joints and islands for that many bodies in figures of that size, while nothing in the
    /// world moves (a load before its objects wake); does nothing otherwise.
    internal void MakeRoom(int bodies, int figure)
    {
        if (bodies <= 0 || !Quiet) return;
        if (!freshRead) DropBody(TakeBody());      // a new body's settings are read before the spares are made
        // a figure makes bodies its content doesn't hold (the weapon it drops at death, parts added at its
        // start): a quarter more
        bodies = bodies * 5 / 4;
        int chain = Math.Max(2, 2 * figure);
        int side = (int)MathF.Ceiling(MathF.Sqrt(chain));
        int groups = (bodies + chain - 1) / chain;
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(groups));
        float pitch = side * RoomSpacing + RoomGap;

        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = RoomOrigin;
        var tile = new BoxShape(RoomTile, 1, RoomTile);
        int tiles = (int)MathF.Ceiling(side * RoomSpacing / RoomTile);
        var made = new List<JBody>(bodies);
        var joints = new List<Constraint>(3 * bodies);
        for (int g = 0; g < groups; g++)
        {
            var corner = new JVector(g % perRow * pitch, 0, g / perRow * pitch);
            for (int x = 0; x <= tiles; x++)
                for (int z = 0; z <= tiles; z++)
                    floor.AddShape(new TransformedShape(tile, corner + new JVector(x * RoomTile, -0.5f, z * RoomTile)), MassInertiaUpdateMode.Preserve);
            for (int k = 0; k < chain && made.Count < bodies; k++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new SphereShape(RoomRadius));
                b.Position = RoomOrigin + corner + new JVector(k % side * RoomSpacing + RoomSpacing / 2, RoomRadius + RoomLift, k / side * RoomSpacing + RoomSpacing / 2);
                b.Velocity = new JVector(0, -RoomDrop, 0);
                b.EnableCcd = true;
                if (k > 0) Joint(made[^1], b, joints);
                made.Add(b);
            }
        }
        for (int s = 0; s < RoomSteps; s++) world.Step(1 / 60f, multiThreaded);

        // taken apart: joints off, shapes off, one more step for the contacts to go, then every body a spare
        foreach (var j in joints) world.Remove(j);
        made.Add(floor);
        foreach (var b in made)
            for (int i = b.Shapes.Count - 1; i >= 0; i--) b.RemoveShape(b.Shapes[i], MassInertiaUpdateMode.Preserve);
        world.Step(1 / 60f, multiThreaded);
        islandRoom = Math.Max(islandRoom, chain * 5 / 4);
        SplitHeap(made, joints);
        // the bodies the joints' removal woke go back to sleep as spares after this
        world.Step(1 / 60f, multiThreaded);
        if (spareFloor is not null) spareBodies.Push(spareFloor);
        spareFloor = null;
        for (int i = 0; i < made.Count; i++)
        {
            Subscribe(made[i]);
            DropBody(made[i]);
        }
        // the floor was pushed last: keep it apart for a height field
        if (spareBodies.TryPeek(out var top) && ReferenceEquals(top, floor)) spareFloor = spareBodies.Pop();

        // which of the library's islands comes to hold a heap, and which body a part, is play's to decide: each
        // spare body and each island kept for splits is given the room
        foreach (var b in spareBodies) GiveRoom(b);
        if (spareFloor is not null) GiveRoom(spareFloor);
        foreach (var island in IslandPool(world)) IslandBodies(island).EnsureCapacity(islandRoom);
    }

    // A part of a dead body in a heap touches its neighbours, other dead and the ground: room for this many
    // contacts on each body.
    const int RoomContacts = 16;
    // room in an island: two figures fallen together and what they drop (set by a rehearsal)
    int islandRoom;

    void GiveRoom(JBody b)
    {
        BodyContacts(b).EnsureCapacity(RoomContacts);
        IslandBodies(b.Island).EnsureCapacity(islandRoom);
    }

    // The library's sets that grow as bodies touch and islands merge, which its interface only shows.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> BodyContacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(World world);

    /// A heap parting: when a connection goes, the library searches the bodies on both sides of it at once, its
    /// queues holding a body's every neighbour. Rehearsed with a hub jointed to as many bodies as an island has
    /// room for, cut off from one body on each side of the search.
    void SplitHeap(List<JBody> made, List<Constraint> joints)
    {
        int leaves = Math.Min(islandRoom, made.Count - 4);
        if (leaves < 1) return;
        var hub = made[0];
        joints.Clear();
        Joint(hub, made[1], joints);        // the hub first in the search
        Joint(made[2], hub, joints);        // the hub second
        for (int i = 0; i < leaves; i++) Joint(hub, made[3 + i], joints);
        foreach (var j in joints) world.Remove(j);
    }

    // the constraints a character joint makes
    void Joint(JBody a, JBody b, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize((a.Position + b.Position) * 0.5f);
        var twist = world.CreateConstraint<TwistAngle>(a, b);
        twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-180, 180));
        var cone = world.CreateConstraint<EllipticalConeLimit>(a, b);
        cone.Initialize(JVector.UnitY, JVector.UnitX, AngularLimit.FromDegree(0, 179), AngularLimit.FromDegree(0, 179));
        into.Add(socket); into.Add(twist); into.Add(cone);
    }

    /// A body for a height field: the rehearsal's floor when there is one, whose set of contacts has grown.
    JBody TakeFieldBody()
    {
        if (spareFloor is not { } floor) return TakeBody();
        spareFloor = null;
        spareBodies.Push(floor);
        return TakeBody();
    }

    readonly List<Collider> placedColliders = new();

    /// A tree put in its scene: each of its colliders left out of the world makes its shapes now, and each of
    /// its rigid bodies left out has room for the colliders that will move with it, so that switching them on
    /// in play (a loot box at a death, a dropped weapon) makes neither.
    void Placed(SceneObject root)
    {
        int first = placedColliders.Count;
        root.CollectInChildren(placedColliders, true);
        try
        {
            for (int i = first; i < placedColliders.Count; i++)
            {
                var c = placedColliders[i];
                if (c.joined) continue;
                c.MakeShapesAhead();
                if (c is CharacterController or TerrainCollider) continue;
                if (c.GetInParents<RigidBody>(true) is not { body: null } rb || rb.colliders.Capacity > rb.colliders.Count) continue;
                int coming = 0;
                for (int k = first; k < placedColliders.Count; k++)
                    if (placedColliders[k] is not (CharacterController or TerrainCollider) && ReferenceEquals(placedColliders[k].GetInParents<RigidBody>(true), rb)) coming++;
                rb.colliders.EnsureCapacity(coming);
            }
        }
        finally { placedColliders.RemoveRange(first, placedColliders.Count - first); }
    }

    void SceneActivating(IReadOnlyList<SceneObject> roots)
    {
        var (bodies, figure) = BodiesIn(roots);
        MakeRoom(bodies, figure);
    }
}
