using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Base of the scene singletons: the one instance of a kind is an object a scene holds, found by type on first
/// use and never made here. A second object of the kind stays in its scene but is never the instance while
/// the first lives; a destroyed instance reads as absent and the next lookup searches again.
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    static T? instance;

    /// The instance, or absent when no loaded scene holds an active object of the kind.
    public static T? Instance
    {
        get
        {
            if (instance == null) instance = EngineObject.FindFirst<T>();
            return instance;
        }
    }

    /// The instance registered by a creation hook, without searching the scenes; absent when none is.
    protected static T? Registered => instance == null ? null : instance;

    protected override void OnWake()
    {
        if (instance == null) instance = (T)this;
    }
}
