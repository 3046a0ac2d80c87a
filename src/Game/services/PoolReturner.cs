using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Sends its pooled copy back to the pool a while after the copy is taken out.
public class PoolReturner : Behaviour
{
    public float time = 5f;          // seconds of game time the copy stays out
    double removeTime;

    protected override void OnEnabled() => removeTime = GameTime.Now + time;

    protected override void OnFrame()
    {
        if (removeTime > GameTime.Now) return;
        var pool = Pool.Instance;
        if (pool == null) { Engine.Platform.Log.Error("It's not a pool object"); return; }
        pool.ReturnToPool(Object);
    }
}
