using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The process-wide owner of the effect pools: empties them whenever a scene has been unloaded (their copies
/// went with it).
public class SFXController : Behaviour
{
    Action<Scene>? m_Unloaded;

    /// Once the first scene has loaded: the object "SFX controller", kept across scene loads.
    [RunAfterFirstScene]
    public static void Init()
    {
        var o = new SceneObject("SFX controller");
        KeepAcrossLoads(o);
        o.Add<SFXController>();
    }

    protected override void OnStart() => Scenes.Unloaded += m_Unloaded ??= OnSceneUnloaded;

    protected override void OnDestroyed()
    {
        if (m_Unloaded is not null) Scenes.Unloaded -= m_Unloaded;
    }

    static void OnSceneUnloaded(Scene scene) => SFX.SFXHitManager.ClearPool();
}
