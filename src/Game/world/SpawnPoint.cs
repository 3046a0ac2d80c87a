/*
 * Holds a scene name, position and rotation as one value, equal to another by content rather than
 * by reference.
 */
using System.Numerics;
using Fallow.Engine;

namespace Fallow.Game;

/// Where the player stands in a scene: an authoring record; the game itself does not read it.
[Serializable]
public class SpawnPoint : IEquatable<SpawnPoint>
{
    public string sceneName = "";
    public Vector3 playerPosition;
    /// <summary>
    /// A default quaternion is all zeros, which is no rotation, so the name-only constructor relies
    /// on this.
    /// </summary>
    public Quaternion playerRotation = Quaternion.Identity;

    SpawnPoint() { }

    public SpawnPoint(string sceneName) => this.sceneName = sceneName ?? "";

    public SpawnPoint(string sceneName, Vector3 position, Quaternion rotation) : this(sceneName)
    {
        playerPosition = position;
        playerRotation = rotation;
    }

    public override string ToString() => $"Scene: {sceneName} Position: {VectorText.Of(playerPosition)}, Rotation {VectorText.Of(playerRotation)}";

    /// <summary>
    /// Exact, without tolerance: a quaternion and its negation differ here although they turn
    /// alike.
    /// </summary>
    public bool Equals(SpawnPoint? other) => other is not null && string.Equals(sceneName, other.sceneName, StringComparison.Ordinal)
        && playerPosition.Equals(other.playerPosition) && playerRotation.Equals(other.playerRotation);

    public override bool Equals(object? obj) => Equals(obj as SpawnPoint);

    /// <summary>
    /// Built from the fields Equals compares, so changing one while the point is a dictionary key
    /// loses the entry.
    /// </summary>
    public override int GetHashCode() => unchecked(StringComparer.Ordinal.GetHashCode(sceneName ?? "") * 49
        + playerPosition.GetHashCode() * 7 + playerRotation.GetHashCode() + 7889);
}
