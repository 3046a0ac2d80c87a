using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A small effect that destroys its own object after its lifetime.
public class Sparks : Behaviour
{
    /// Seconds.
    public float LifeTime = 5.1f;
    /// The object's age in seconds.
    public float RespawnTime;

    protected override void OnFrame()
    {
        RespawnTime += GameTime.Delta;
        if (RespawnTime > LifeTime) Destroy(Object);
    }
}
