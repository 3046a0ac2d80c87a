using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Puts the first active scene object carrying the tag (or none) into the target variable.
[MenuLocation("Scene/Find game object by tag")]
public class FindGameObjectByTag : Action, IOnEnterHandler
{
    public string tag = "";
    public GameObjectVariable? target;

    public virtual void OnEnter(Transition? transition)
    {
        if (target == null || string.IsNullOrEmpty(tag)) return;
        target!.GameObject = EngineObject.FindWithTag(tag);
    }
}
