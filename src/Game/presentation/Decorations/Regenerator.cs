using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Heals the destructible on its object over game time, never past whole and never once it is destroyed: a
/// broken object stays broken until it is restored.
public class Regenerator : Behaviour
{
    /// Health points per second of game time.
    public float amount = 1;
    [Transient] public Decorations.Destructable? destructable;

    protected override void OnEnabled() => destructable = Get<Decorations.Destructable>();

    protected override void OnFrame()
    {
        var target = destructable;
        if (target == null || target!.IsBroken) return;
        if (target.currentHealthPercent >= 100) return;
        target.HealthAmount += amount * GameTime.Delta;
    }
}
