using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Whether someone is inside the trigger volume on a registered scene object.
[MenuLocation("Conditions/Trigger check")]
public class TriggerCheck : Condition
{
    public bool invert;
    public SceneObjectReference trigger = new();
    Utility.Trigger? triggerObject;

    public override int Complexity => 50;

    /// No object or no volume answers no, whatever invert says.
    public override bool IsSatisfied
    {
        get
        {
            var target = trigger.Object;
            if (target == null) return false;
            if (triggerObject == null)
            {
                triggerObject = target!.Get<Utility.Trigger>();
                if (triggerObject == null) return false;
            }
            return triggerObject!.HasInside != invert;
        }
    }
}
