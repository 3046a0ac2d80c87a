using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The grid's number of columns and rows.
[Serializable]
public class WorldData
{
    public int width, height;
}

/// Tile edge length, how far inside the edge the outer walls stand and how much further the inner walls.
[Serializable]
public class SectorData
{
    public int size, distance, disableDistance;
}

/// The identity of a tile template; clones keep it.
public class TerrainControllerData : Behaviour
{
    public int index;
    public int GetIndex() => index;
}

/// Scattering limits for props on a tile; nothing reads it at run time.
public class TerrainRand : Behaviour
{
    public int count = 1000;
    public float randomRotationX, randomRotationY, randomRotationZ;
}

/// A landscape of square tiles of which only those around the player exist. Columns run along world Z, rows
/// along world X; a clone keeps its template's world position, so the templates are laid out edge to edge.
public class TerrainManager : Behaviour
{
    public WorldData worldData = new();
    public SectorData sectorData = new();
    public int startIndex;
    public List<Template?> terrains = new();
    public Template? DirectionController;
    public Template? FPS;
    Template?[,] terrainMatrix = new Template?[0, 0];
    SceneObject? currentTerrain;

    public static TerrainManager? Instance { get; private set; }

    public SceneObject? CurrentTerrain => currentTerrain;
    public Template? this[int column, int row] => terrainMatrix[column, row];

    protected override void OnWake() => Instance = this;

    protected override void OnStart()
    {
        terrainMatrix = new Template?[Math.Max(0, worldData.width), Math.Max(0, worldData.height)];
        if (terrains.Count == 0) { Log.Error("Terrain collection is empty!"); return; }
        if (startIndex < 0 || startIndex >= terrains.Count) { Log.Error("Terrain index is out of range!"); return; }
        InitTerraint();
        InitMatrix();
    }

    void InitTerraint()
    {
        var source = terrains[startIndex];
        if (source == null) { Log.Error("Source terrain data is null!"); return; }
        currentTerrain = source.Instantiate();
        AttachDirectionController(currentTerrain);
        if (FPS != null)
        {
            var placed = FPS.Instantiate();
            var local = placed.Transform.LocalPosition;
            var tile = currentTerrain.Transform.LocalPosition;
            placed.Transform.LocalPosition = new Vector3(tile.X, local.Y, tile.Z);
            placed.Add<GrowingBox>().distance = sectorData.distance;
        }
    }

    void InitMatrix()
    {
        int next = 0;
        for (int row = 0; row < terrainMatrix.GetLength(1); row++)
            for (int column = 0; column < terrainMatrix.GetLength(0); column++)
                if (next < terrains.Count) terrainMatrix[column, row] = terrains[next++];
    }

    void AttachDirectionController(SceneObject tile)
    {
        if (DirectionController == null) { Log.Error("DirectionController is not assigned"); return; }
        var controllerObject = DirectionController.Instantiate();
        var controller = controllerObject.Get<DirectionController>();
        if (controller != null) controller.Reposition(sectorData);
        controllerObject.Transform.SetParent(tile.Transform, false);
        controllerObject.Transform.LocalPosition = Vector3.Zero;
    }

    /// The neighbour of a tile on the side of an inner wall, cloned from the grid; none at a grid edge or for
    /// an empty cell.
    public SceneObject? AddNewTerrain(SceneObject terrain, DirectionEnter direction)
    {
        if (terrains.Count == 0) { Log.Error("Terrains collections is empty!"); return null; }
        var data = terrain.Get<TerrainControllerData>();
        if (data == null) return null;
        int width = terrainMatrix.GetLength(0), height = terrainMatrix.GetLength(1);
        SceneObject? added = null;
        for (int r = 0; r < height && added == null; r++)
            for (int c = 0; c < width && added == null; c++)
            {
                var cell = terrainMatrix[c, r];
                var cellData = cell == null ? null : cell.Get<TerrainControllerData>();
                if (cellData == null || cellData.GetIndex() != data.GetIndex()) continue;
                (int nc, int nr) = direction switch
                {
                    DirectionEnter.LeftSmall when c > 0 => (c - 1, r),
                    DirectionEnter.RightSmall when c < width - 1 => (c + 1, r),
                    DirectionEnter.ForwardSmall when r > 0 => (c, r - 1),
                    DirectionEnter.BackSmall when r < height - 1 => (c, r + 1),
                    _ => (-1, -1),
                };
                if (nc < 0) continue;
                var neighbour = terrainMatrix[nc, nr];
                if (neighbour != null) added = neighbour.Instantiate();
            }
        if (added != null) AttachDirectionController(added);
        return added;
    }
}

/// Grows a box collider on the object placed on the start tile and spins it, then removes the box once it
/// is wider than twice the wall distance.
public class GrowingBox : Behaviour
{
    public int distance;

    protected override void OnStart() => StartRoutine(Grow());

    IEnumerator Grow()
    {
        var box = Object.Add<BoxCollider>();
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (box == null) yield break;
            float step = 1000f * GameTime.Delta;
            box.Size += new Vector3(step);
            Transform.LocalRotation *= Rotations.AngleAxis(100f * GameTime.Delta, Vector3.UnitY);
            if (box.Size.X > 2 * distance)
            {
                Destroy(box);
                yield break;
            }
        }
    }
}
