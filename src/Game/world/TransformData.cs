using System.Numerics;
using Fallow.Engine.Input;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;

namespace Fallow.Game;

/// A world pose: the value a position saver stores.
[StoreRecord]
public class TransformData
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
}

/// A development teleporter's target and the keys that take the player there.
public class TeleportPoint
{
    public SceneObject? objectToTeleportTo;
    public List<Key> codesToTeleport = new();

    public SceneObject? ObjectToTeleportTo => objectToTeleportTo;

    /// Every listed key is held (also for an empty list).
    public bool ShouldTeleport => codesToTeleport.All(InputState.Held);
}
