using Fallow.Engine.Audio;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// An effect taken from the game's pool: each time it is taken it plays its particle systems and sounds from
/// the start, and after its lifetime it goes back to the pool.
public class PooledEffect : Behaviour
{
    /// Seconds of game time from being taken to the return.
    public float lifeTime = 4;
    static readonly List<ParticleSystem> systems = new();
    static readonly List<SoundSource> sources = new();
    bool made;

    // The pool makes its copies active and puts them away at once: that first enable plays nothing.
    protected override void OnWake() => made = true;

    protected override void OnEnabled()
    {
        if (made) { made = false; return; }
        systems.Clear();
        Object.CollectInChildren(systems, false);
        foreach (var s in systems) { s.Stop(true); s.Play(); }
        systems.Clear();
        sources.Clear();
        Object.CollectInChildren(sources, false);
        foreach (var s in sources) s.Play();
        sources.Clear();
        CallLater(nameof(Return), lifeTime);
    }

    public void Return()
    {
        var pool = Pool.Instance;
        if (pool != null) pool.ReturnToPool(Object);
        else Destroy(Object);
    }
}
