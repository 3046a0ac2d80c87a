namespace Fallow.Engine.Physics;

/// One ground texture of a terrain: a name, the texture's resource path and its tiling size in metres.
public sealed class TerrainLayer
{
    public string name = "";
    public string texture = "";
    public float tileSize = 10f;
}
