using System.Numerics;

namespace Fallow.Game;

/// One pickup row of the item database: where the pickup lies, its scene, and the item it stands for.
public sealed class PickUpItemData
{
    /// The row's id.
    public int Id { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    /// The scene's name.
    public string? Scene { get; }
    /// The item the row names, with its stored properties.
    public BaseItem Item { get; }

    public PickUpItemData(int id, float x, float y, float z, float rX, float rY, float rZ, float rW, string? sceneName, BaseItem item)
    {
        Id = id;
        Position = new Vector3(x, y, z);
        Rotation = new Quaternion(rX, rY, rZ, rW);
        Scene = sceneName;
        Item = item;
    }
}
