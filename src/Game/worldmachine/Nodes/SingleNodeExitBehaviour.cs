/*
 * Keeps one node exit, asks it for the satisfied transition and passes the node's enter, update
 * and exit on to it through Pass.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// An exit behaviour with one node exit.
public class SingleNodeExitBehaviour : NodeExitBehaviour, IOnEnterHandler, IOnExitHandler, IOnUpdateHandler, IAction
{
    [Designer] NodeExit? nodeExit;

    public NodeExit? NodeExit => nodeExit;

    /// <summary>
    /// Null means that no transition is satisfied, and an empty slot gives the same answer.
    /// </summary>
    public override Transition? GetSatisfiedTransition() => nodeExit != null ? nodeExit!.GetSatisfiedTransition() : null;
    public override bool ContainsExit(NodeExit? exit) => exit != null && ReferenceEquals(exit, nodeExit);

    public NodeExit? SetNodeExit(Type type)
    {
        // The old exit is deleted before the new one is made, so nothing may keep using it after
        // this call.
        if (nodeExit != null) nodeExit!.Delete();
        nodeExit = Owner != null ? Owner!.CreateStateMachineObject(type) as NodeExit : null;
        MarkEdited();
        return nodeExit;
    }

    public T? SetNodeExit<T>() where T : NodeExit => SetNodeExit(typeof(T)) as T;

    public virtual void OnEnter(Transition? transition) => Pass.Enter(nodeExit, transition);
    public virtual void OnExit(Transition? transition) => Pass.Exit(nodeExit, transition);
    public virtual void OnUpdate() => Pass.Update(nodeExit);
}
