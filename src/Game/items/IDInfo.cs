using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Remembers the highest holder id handed out, so new pairs get ids above every existing one.
public class IDInfo : RecordAsset
{
    /// The highest id handed out, as last stored.
    [Designer] public int maxKey;

    /// The larger of the stored value and the highest id among the pairs of "Mapping"; a higher pair id is
    /// stored first. Writing stores the value (in memory: the record is authored content).
    public int MaxKey
    {
        get
        {
            foreach (var pair in IDMapper.AllPairs)
                if (pair.Id > maxKey) maxKey = pair.Id;
            return maxKey;
        }
        set => maxKey = value;
    }
}
