using Fallow.Engine.Hosting;
using Fallow.Engine.Resources;

namespace Fallow.Game;

/// The build's kind, as a record of the folder "Build type"; it carries no data of its own and nothing in the
/// game reads it yet.
public class BuildTypeHolder : RecordAsset
{
    public const string Folder = "Build type";

    static BuildTypeHolder? instance;
    static bool loaded;

    /// The first record of the folder, loaded once a run; none when the folder holds none.
    public static BuildTypeHolder? Instance
    {
        get
        {
            if (!loaded)
            {
                loaded = true;
                var all = Assets.LoadAll<BuildTypeHolder>(Folder);
                instance = all.Count > 0 ? all[0] : null;
            }
            return instance;
        }
    }

    [RunAtEngineStart]
    static void Forget()
    {
        instance = null;
        loaded = false;
    }
}
