using System.Numerics;
using Fallow.Engine.Serialization;
using Newtonsoft.Json;

namespace Fallow.Game;

/// A move to a scene: the target scene and where to arrive there, either the tag of an entry point or a stored
/// position and rotation. The same record is the player's saved place ("playerLocation").
[StoreRecord]
public class Transfer
{
    public SceneReference scene = new();
    public string? tag;                  // the entry point's tag; absent or empty for a move to a stored pose
    public Vector3 position;             // the arrival pose of a pose transfer
    public Quaternion rotation = Quaternion.Identity;

    public Transfer() { }

    /// A move to the entry point marked `inTag` in the scene `reference`.
    public Transfer(SceneReference? reference, string? inTag)
    {
        scene = reference ?? new SceneReference();
        tag = inTag;
    }

    /// A move to a stored pose in the scene `reference`.
    public Transfer(SceneReference? reference, Vector3 inPosition, Quaternion inRotation)
    {
        scene = reference ?? new SceneReference();
        position = inPosition;
        rotation = inRotation;
    }

    [JsonIgnore] public SceneReference Scene => scene;
    [JsonIgnore] public string? Tag => tag;
    /// The move arrives at an entry point.
    [JsonIgnore] public bool UseTag => !string.IsNullOrEmpty(tag);

    /// The arrival position. Entry points, which give a tag transfer its pose, come with scene travel; until
    /// then every transfer arrives at its stored pose.
    [JsonIgnore] public Vector3 Position => position;
    /// The arrival rotation.
    [JsonIgnore] public Quaternion Rotation => rotation;
}
