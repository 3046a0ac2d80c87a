/*
 * On entry, looks up the BaseScript on the object that ReferenceElseOwner gives for npc and copies
 * state into its runOnAlert flag; without one it logs an error and changes nothing.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Whether a character runs when alerted.
[MenuLocation("Characters/Set run on alert state")]
public class SetRunOnAlertState : Action, IOnEnterHandler
{
    public SceneObjectReference? npc;
    public bool state;

    public virtual void OnEnter(Transition? transition)
    {
        var obj = CharacterFinder.ReferenceElseOwner(this, npc);
        var brain = obj != null ? obj!.Get<BaseScript>() : null;
        if (brain == null) { Log.Error("There are no BaseScript"); return; }
        brain!.runOnAlert = state;
    }
}
