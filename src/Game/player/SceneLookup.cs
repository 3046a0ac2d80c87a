using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A scene component that per-frame code reads through its class's own finder. What was found is kept while
/// it lives; while there is none the finder is asked again at most once a second of real time, so that an
/// absent component (no crosshair in the scene, say) does not cost a search of every scene each frame.
internal struct SceneLookup<T> where T : EngineObject
{
    T? m_Found;
    double m_NextSearch;

    public T? Get(Func<T?> find)
    {
        if (m_Found != null) return m_Found;
        if (GameTime.RealNow < m_NextSearch) return null;
        m_NextSearch = GameTime.RealNow + 1;
        m_Found = find();
        return m_Found == null ? null : m_Found;
    }
}
