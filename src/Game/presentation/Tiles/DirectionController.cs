using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The walls around a tile: the first four are the outer walls, the rest the inner walls.
public enum DirectionEnter { Left = 0, Right = 1, Forward = 2, Back = 3, LeftSmall = 4, RightSmall = 5, ForwardSmall = 6, BackSmall = 7 }

/// Eight trigger walls on a tile; leaving an inner wall towards the tile's edge brings the neighbour on that
/// side (found in the world, else cloned from the grid).
public class DirectionController : Behaviour
{
    public SceneObject? left, rigt, forward, back, leftSmall, rightSmall, forwardSmall, backSmall;
    public SceneObject? leftTerrain, rightTerrain, forwardTerrain, backTerrain;
    int size;

    /// Places and sizes the walls for the tile's measures (halves truncated toward zero).
    public void Reposition(SectorData data)
    {
        size = data.size;
        if (left == null || rigt == null || forward == null || back == null || leftSmall == null || rightSmall == null
            || forwardSmall == null || backSmall == null)
        {
            Log.Error("Direction border is not assigned!");
            return;
        }
        int s = data.size, d = data.distance, dd = data.disableDistance, l = s + 2 * d + 50, half = s / 2;
        Place(left, "leftCollider is null!", new(l, 400, 20), new(half, 0, d));
        Place(rigt, "rigtCollider Collider is null!", new(l, 400, 20), new(half, 0, s - d));
        Place(forward, "forwardCollider is null!", new(20, 400, l), new(d, 0, half));
        Place(back, "backCollider is null!", new(20, 400, l), new(s - d, 0, half));
        Place(leftSmall, "leftSmallCollider is null!", new(l, 400, 30), new(half, 0, d + dd));
        Place(rightSmall, "rigtSmalCollider is null!", new(l, 400, 30), new(half, 0, s - d - dd));
        Place(forwardSmall, "forwardSmallCollider is null!", new(30, 400, l), new(d + dd, 0, half));
        Place(backSmall, "backSmallCollider is null!", new(30, 400, l), new(s - d - dd, 0, half));
    }

    static void Place(SceneObject wall, string missing, Vector3 boxSize, Vector3 localPosition)
    {
        var box = wall.Get<BoxCollider>();
        if (box == null) { Log.Error(missing); return; }
        box.Size = boxSize;
        wall.Transform.LocalPosition = localPosition;
    }

    protected override void OnStart()
    {
        leftTerrain = GetNeighbor(DirectionEnter.LeftSmall);
        rightTerrain = GetNeighbor(DirectionEnter.RightSmall);
        forwardTerrain = GetNeighbor(DirectionEnter.ForwardSmall);
        backTerrain = GetNeighbor(DirectionEnter.BackSmall);
    }

    int Size => size > 0 ? size : TerrainManager.Instance == null ? 0 : TerrainManager.Instance!.sectorData.size;

    /// The tile standing one tile away on that side, or none. The ray goes down through the neighbour's
    /// middle: its corner is shared with this tile and the ones beside it.
    public SceneObject? GetNeighbor(DirectionEnter direction)
    {
        int s = Size;
        var p = Transform.Position + new Vector3(s / 2f, 0, s / 2f);
        p += direction switch
        {
            DirectionEnter.LeftSmall => new Vector3(0, 0, -s),
            DirectionEnter.RightSmall => new Vector3(0, 0, s),
            DirectionEnter.ForwardSmall => new Vector3(-s, 0, 0),
            DirectionEnter.BackSmall => new Vector3(s, 0, 0),
            _ => Vector3.Zero,
        };
        if (!Physics.Raycast(new Vector3(p.X, p.Y + 10000, p.Z), -Vector3.UnitY, out var hit, float.PositiveInfinity,
                ~0, TriggerRule.Ignore))
            return null;
        var hitObject = hit.Object;
        return hitObject != null && hitObject!.Get<Terrain>() != null ? hitObject : null;
    }

    public void OnEnter(DirectionEnter direction, Transform other) { }

    public void OnExit(DirectionEnter direction, Transform other)
    {
        var p = other.Position;
        SceneObject? wall = direction switch
        {
            DirectionEnter.LeftSmall => leftSmall, DirectionEnter.RightSmall => rightSmall,
            DirectionEnter.ForwardSmall => forwardSmall, DirectionEnter.BackSmall => backSmall, _ => null,
        };
        if (wall == null) return;
        var w = wall.Transform.Position;
        bool outward = direction switch
        {
            DirectionEnter.LeftSmall => p.Z <= w.Z,
            DirectionEnter.RightSmall => p.Z >= w.Z,
            DirectionEnter.ForwardSmall => p.X <= w.X,
            _ => p.X >= w.X,
        };
        if (!outward) return;
        ref SceneObject? slot = ref leftTerrain;
        switch (direction)
        {
            case DirectionEnter.RightSmall: slot = ref rightTerrain; break;
            case DirectionEnter.ForwardSmall: slot = ref forwardTerrain; break;
            case DirectionEnter.BackSmall: slot = ref backTerrain; break;
        }
        if (slot != null) return;
        var found = GetNeighbor(direction);
        var tile = Transform.Parent;
        if (found == null && TerrainManager.Instance != null && tile != null)
            found = TerrainManager.Instance!.AddNewTerrain(tile.Object, direction);
        slot = found;
    }
}

/// One wall of a direction controller: tells it when the player's character controller crosses.
public class FPSCollisionController : Behaviour, ITriggerListener
{
    public DirectionEnter direction;
    public DirectionController? controller;

    bool FindController()
    {
        if (controller == null)
        {
            var parent = Transform.Parent;
            controller = parent == null ? null : parent.Object.Get<DirectionController>();
        }
        if (controller == null) { Log.Error("DirectionController not found"); return false; }
        return true;
    }

    void ITriggerListener.TriggerEntered(Collider other)
    {
        if (!FindController() || other.Object.Get<CharacterController>() == null) return;
        controller!.OnEnter(direction, other.Transform);
    }

    void ITriggerListener.TriggerExited(Collider other)
    {
        if (!FindController() || other.Object.Get<CharacterController>() == null) return;
        controller!.OnExit(direction, other.Transform);
    }
}

/// Removes its tile once the player has left the tile's neighbourhood: when the player leaves its box, and
/// by a distance check every 2 s of game time.
public class DiagonalController : Behaviour, ITriggerListener
{
    public BoxCollider? collider;
    public CharacterController? controller;
    public float checkInterval = 2f;

    protected override void OnStart()
    {
        controller = FindFirst<CharacterController>();
        if (controller == null) return;
        var manager = TerrainManager.Instance;
        if (manager == null) return;
        int s = manager!.sectorData.size, d = manager.sectorData.distance;
        if (collider == null) collider = Get<BoxCollider>();
        if (collider == null) { collider = Object.Add<BoxCollider>(); collider.IsTrigger = true; }
        collider.Size = new Vector3(s + 2 * d + 20, 400, s + 2 * d + 20);
        collider.Center = new Vector3(s / 2, 0, s / 2);
        StartRoutine(CheckDistance());
    }

    IEnumerator CheckDistance()
    {
        while (true)
        {
            yield return Wait.Seconds(checkInterval);
            if (collider == null || controller == null) yield break;
            var centre = Transform.TransformPoint(collider.Center);
            float distance = Vector3.Distance(controller.Transform.Position, centre);
            if (collider.Size.X / 2 * MathF.Sqrt(2) < distance) { RemoveTile(); yield break; }
        }
    }

    void ITriggerListener.TriggerExited(Collider other)
    {
        if (other.Object.Get<CharacterController>() != null) RemoveTile();
    }

    // The tile is this controller's parent; a controller on the tile itself removes its own object.
    void RemoveTile()
    {
        var parent = Transform.Parent;
        Destroy(parent != null ? parent.Object : Object);
    }
}
