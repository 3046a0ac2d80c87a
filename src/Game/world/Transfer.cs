using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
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
    public Vector3 position;             // the arrival pose of a pose transfer, or the one resolved from the tag
    public Quaternion rotation = Quaternion.Identity;
    [JsonIgnore] public bool positionIsCatched;
    [JsonIgnore] public bool rotationIsCatched;
    [JsonIgnore] EntryPoint? entryPoint;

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

    /// The entry point of the tag, cached once found; searched again while none is found.
    [JsonIgnore]
    public EntryPoint? EntryPoint
    {
        get
        {
            if (entryPoint == null) entryPoint = GetEntryPoint();
            return entryPoint == null ? null : entryPoint;
        }
    }

    /// The first entry point of the tag, inactive ones included, on an object of a loaded scene.
    public EntryPoint? GetEntryPoint()
    {
        foreach (var point in EngineObject.FindAll<EntryPoint>(includeInactive: true))
            if (point.Object.Scene.IsLoaded && string.Equals(point.Tag, tag, StringComparison.Ordinal)) return point;
        return null;
    }

    /// The arrival position, resolved from the entry point at the first read. Without one: the global-map
    /// controller's position, and without that too the player's own position (it stays where it stands).
    [JsonIgnore]
    public Vector3 Position
    {
        get
        {
            if (!positionIsCatched && UseTag)
            {
                var point = EntryPoint;
                if (point == null)
                {
                    Log.Error("There is no entry point with tag " + tag);
                    var map = EngineObject.FindFirst<GlobalMapController>();
                    if (map != null) position = map!.Transform.Position;
                    else
                    {
                        var player = Player.Instance;
                        if (player != null) position = player!.Transform.Position;
                        Log.Error("No global map controller either: the player keeps its place");
                    }
                }
                else position = point!.Transform.Position;
                positionIsCatched = true;
            }
            return position;
        }
    }

    /// The arrival rotation, resolved from the entry point at the first read; without one, the player keeps its
    /// camera's rotation.
    [JsonIgnore]
    public Quaternion Rotation
    {
        get
        {
            if (!rotationIsCatched && UseTag)
            {
                var point = EntryPoint;
                if (point != null) rotation = point!.Transform.Rotation;
                else
                {
                    var player = Player.Instance;
                    var camera = player == null ? null : player!.FPCamera;
                    if (camera != null) rotation = camera!.Transform.Rotation;
                }
                rotationIsCatched = true;
            }
            return rotation;
        }
    }
}
