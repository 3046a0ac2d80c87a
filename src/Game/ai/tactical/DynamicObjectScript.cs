using System.Collections;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// Settings of a dynamic object that characters nearby may come to use: while enabled it looks now and then for
/// characters of the listed teams around it. The look lists them and asks nothing of them yet.
public class DynamicObjectScript : Behaviour
{
    public List<int> teamsToAlert = new();
    public float lookForTeamsRadius = 20;
    public float timeBetweenChecks = 1;
    public Transform? dynamicObjectTransform;
    public string dynamicObjectAnimationClipKey = "DynamicObject";
    public string dynamicObjectMethod = "UseDynamicObject";
    public bool requireEngaging = true;
    public bool currentlyEnabled = true;
    public bool showRadius = true;
    public float oddsToLookEachCycle = 0.1f;
    public float timeToWait = 1;

    public void EnableDynamicObject() => currentlyEnabled = true;
    public void DisableDynamicObject() => currentlyEnabled = false;

    protected override void OnStart()
    {
        if (dynamicObjectTransform == null)
        {
            Log.Warning("No Dynamic Object Transform found!  Please assign it in the inspector!");
            return;
        }
        StartRoutine(Look());
    }

    IEnumerator Look()
    {
        var wait = Wait.Seconds(timeBetweenChecks);
        while (true)
        {
            yield return wait;
            var controller = ControllerScript.CurrentController;
            if (currentlyEnabled && controller != null && dynamicObjectTransform != null && TacticalDice.Value < oddsToLookEachCycle)
                controller!.GetCurrentAIsWithinRadius(teamsToAlert, lookForTeamsRadius, dynamicObjectTransform!.Position);
        }
    }
}
