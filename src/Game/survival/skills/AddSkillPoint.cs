/*
 * Each time the step is entered, the current value of an assigned variable goes to the stat holder
 * as points.
 */
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// A world-machine step that grants free skill points.
public class AddSkillPoint : WorldMachine.Action, IOnEnterHandler
{
    public IntegerVariable? count;

    public virtual void OnEnter(Transition? transition)
    {
        if (count == null)
        {
            Log.Error($"You should set count varialble! ({Name})");
            return;
        }
        // Without a holder nothing is granted and, unlike a missing variable, nothing is logged.
        var holder = StatStateHolder.Instance;
        if (holder != null) holder!.AddStatPoints(count!.IntegerValue);
    }
}
