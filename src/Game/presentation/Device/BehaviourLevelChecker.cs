using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game.Performance;

/// Kept for content: would rate behaviour detail by distance, but nothing registers listeners yet.
public class BehaviourLevelChecker : Behaviour
{
    public float checkRate = 2f;
    public Curve behaviourRatingOverDistance = Curve.Linear(0, 0, 100, 5);
    public static readonly List<IBehaviourLevelChangeListener> Listeners = new();
}
