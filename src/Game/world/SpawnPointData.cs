using System.Globalization;
using Fallow.Engine.Resources;

namespace Fallow.Game;

/// The ways between scenes, each from a spawn point of one scene to one of another: an authoring record;
/// the game itself does not read it.
public class SpawnPointData : RecordAsset
{
    /// A way between two scenes.
    [Serializable]
    public class SpawnPointBranch
    {
        public SpawnPoint from;
        public SpawnPoint to;

        SpawnPointBranch() : this("", "") { }

        /// From the two scenes' paths ("assets/Scenes/Empty.scene.json"): each end is named by its scene name.
        public SpawnPointBranch(string fromScenePath, string toScenePath)
        {
            from = new SpawnPoint(new SceneReference(fromScenePath).SceneName);
            to = new SpawnPoint(new SceneReference(toScenePath).SceneName);
        }

        public override string ToString() => $"{from?.sceneName} <--> {to?.sceneName}";

        /// Built from the decimal texts of the two ends' hashes.
        public override int GetHashCode() => unchecked(7 * TextHash(HashText(from)) + TextHash(HashText(to)) + 1127);

        static string HashText(SpawnPoint? end) => (end?.GetHashCode() ?? 0).ToString(CultureInfo.InvariantCulture);

        /// 0 for no text; otherwise each 16-bit character c in order makes the hash c + hash × 1664525 + 1013904223.
        internal static int TextHash(string? text)
        {
            if (string.IsNullOrEmpty(text)) return 0;
            int hash = 0;
            foreach (char c in text) hash = unchecked(c + hash * 1664525 + 1013904223);
            return hash;
        }
    }

    public List<SpawnPointBranch> spawnPointList = new();
}
