using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Holds once the other conditions of its transition have held, at every test, for the set seconds of game time.
[MenuLocation("Conditions/Exit time")]
public class ExitTime : Condition, ISecondaryCondition
{
    float enterTime;                       // game seconds when the other conditions began to hold; -1 after a failure
    [Designer] FloatVariable? exitTime;    // seconds

    public FloatVariable? ExitTimeVariable { get => exitTime; set => exitTime = value; }

    public virtual void InitCondition() => enterTime = (float)GameTime.Now;
    public virtual void OnFailed() => enterTime = -1f;

    public override bool IsSatisfied
    {
        get
        {
            if (exitTime == null) return true;
            if (enterTime < 0) return false;
            return exitTime!.FloatValue <= (float)GameTime.Now - enterTime;
        }
    }
}
