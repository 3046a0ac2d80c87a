using System.Globalization;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Ties the authored holder ids of the "Mapping" folder to a scene, and hands out new pairs while holders are
/// authored. The pairs themselves are the folder's IDKeyPair records; every read loads the folder again.
public class IDMapper : RecordAsset
{
    /// The resource folder of the pairs, the IDInfo record and the mappers.
    public const string Folder = "Mapping";
    const string KeyPrefix = "Key ";

    /// The scene this mapper belongs to; an empty reference belongs to every scene.
    [Designer] public SceneReference scene = new();

    public SceneReference SceneReference => scene ?? new SceneReference();

    /// A new list of every pair of "Mapping".
    public static List<IDKeyPair> AllPairs => ResourcesLoader.LoadAll<IDKeyPair>(Folder).ToList();

    /// The first IDInfo record of "Mapping", or none.
    public static IDInfo? IDInfo => ResourcesLoader.LoadAll<IDInfo>(Folder).FirstOrDefault();

    /// The mappers of "Mapping" whose scene path is the active scene's (exact text), or whose reference is empty.
    public static List<IDMapper> CurrentSceneMappers
    {
        get
        {
            string active = Scenes.ActivePath;
            return ResourcesLoader.LoadAll<IDMapper>(Folder)
                .Where(m => m.SceneReference.IsEmpty || string.Equals(m.SceneReference.ScenePath, active, StringComparison.Ordinal))
                .ToList();
        }
    }

    /// True when no pair has that key (exact text: another letter case is another key).
    public static bool IsUniqueKey(string key) => !AllPairs.Any(p => string.Equals(p.Key, key, StringComparison.Ordinal));

    /// True when no pair has that id.
    public static bool IsUniqueID(int id) => !AllPairs.Any(p => p.Id == id);

    /// The next id (one above IDInfo.MaxKey) and its key "Key " plus the id. Without an IDInfo record the ids of
    /// the pairs alone count, with an error line: nothing can remember the id handed out.
    public static void GetUniqueKeyIdPair(out string key, out int id)
    {
        var info = IDInfo;
        int max;
        if (info == null)
        {
            Log.Error("There is no IDInfo record in " + Folder);
            max = AllPairs.Select(p => p.Id).DefaultIfEmpty(0).Max();
        }
        else max = info!.MaxKey;
        id = max + 1;
        key = KeyPrefix + id.ToString(CultureInfo.InvariantCulture);
    }

    /// A new pair with the next key and id; the id is stored as the IDInfo record's maximum.
    public IDKeyPair GenerateNewPair()
    {
        GetUniqueKeyIdPair(out string key, out int id);
        var info = IDInfo;
        if (info != null) info!.MaxKey = id;
        return new IDKeyPair(key, id);
    }
}
