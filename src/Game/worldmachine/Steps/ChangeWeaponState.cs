/*
 * On entry sets the idle flag on the gun script of the referenced object's brain.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Has a character take or leave its idle weapon pose.
[MenuLocation("Characters/Change weapon state")]
public class ChangeWeaponState : Action, IOnEnterHandler
{
    public SceneObjectReference? npcReference;
    public bool idle = true;

    public virtual void OnEnter(Transition? transition)
    {
        // The reference must resolve, with no fallback to the graph's owner; a missing object is
        // logged, a missing brain or gun passes silently.
        var obj = CharacterFinder.ReferenceOnly(npcReference);
        if (obj == null) { Log.Error("There are no NPC"); return; }
        var brain = obj!.Get<BaseScript>();
        var gun = brain != null ? brain!.gunScript : null;
        if (gun == null) return;
        gun!.IsIdle = idle;
    }
}
