/*
 * Holds an ordered list of node exits, passes enter, update and exit on to them, and searches them
 * for the transition to take. NodePlan flattens the same list and order for ticking, and falls
 * back to calling the methods here when a subclass overrides them.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// An exit behaviour with several node exits; the first exit that gives a transition wins.
public class MultiNodeExitBehaviour : NodeExitBehaviour, IOnEnterHandler, IOnExitHandler, IOnUpdateHandler, IAction
{
    [Designer] List<NodeExit?> nodeExits = new();

    public override void OnObjectsCollected()
    {
        base.OnObjectsCollected();
        // Order is kept while later exits move down: [A, null, B] becomes [A, B], so B goes from
        // index 2 to 1 and priorities hold.
        nodeExits.RemoveAll(e => e == null);
    }

    public override Transition? GetSatisfiedTransition()
    {
        for (int i = 0; i < nodeExits.Count; i++)
        {
            var exit = nodeExits[i];
            if (exit == null) continue;
            // Later exits aren't asked once one gives a transition, so position in the list
            // decides between exits that hold together.
            var t = exit!.GetSatisfiedTransition();
            if (t != null) return t;
        }
        return null;
    }

    public int NodeExitsCount => nodeExits.Count;
    public NodeExit? GetNodeExit(int index) => index >= 0 && index < nodeExits.Count ? nodeExits[index] : null;

    public override bool ContainsExit(NodeExit? exit)
    {
        if (exit == null) return false;
        foreach (var e in nodeExits) if (ReferenceEquals(e, exit)) return true;
        return false;
    }

    public virtual bool CanBeAdded(Type type) => typeof(NodeExit).IsAssignableFrom(type);

    public NodeExit? AddExit(Type type)
    {
        // The type is checked before anything is created, so a refused type leaves no stray object
        // in the graph.
        if (!CanBeAdded(type))
        {
            Log.Error("Can't add " + type.Name);
            return null;
        }
        var created = Owner != null ? Owner!.CreateStateMachineObject(type) as NodeExit : null;
        if (created != null) nodeExits.Add(created);
        MarkEdited();
        return created;
    }

    public T? AddExit<T>() where T : NodeExit => AddExit(typeof(T)) as T;

    public virtual void OnEnter(Transition? transition) { for (int i = 0; i < nodeExits.Count; i++) Pass.Enter(nodeExits[i], transition); }
    public virtual void OnExit(Transition? transition) { for (int i = 0; i < nodeExits.Count; i++) Pass.Exit(nodeExits[i], transition); }
    public virtual void OnUpdate() { for (int i = 0; i < nodeExits.Count; i++) Pass.Update(nodeExits[i]); }
}
