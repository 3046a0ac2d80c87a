using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// Base of every graph element and of the graph itself. Elements are engine objects with identity: a
/// destroyed one reads as absent everywhere. An element lives in exactly one graph's element list, and its
/// ID is its index there.
public abstract class StateMachineObject : Asset
{
    [Designer] StateMachineObjectEvent onChanged = new();
    int originalID = -1;            // in a run-time copy: the ID of the element it was copied from
    bool createdInRuntime;
    [Designer] StateMachine? owner;

    /// The index in the owner's element list; -1 without an owner or when the owner no longer lists it.
    public int ID => owner != null ? owner.GetObjectID(this) : -1;

    public int OriginalID => originalID;

    /// The element belongs to a run-time copy or was made while the game runs.
    public bool IsInstance => originalID != -1 || createdInRuntime;

    /// The graph whose list holds the element. Setting it takes the element out of its present graph's list;
    /// only the graph's creation operation puts an element into a list.
    public StateMachine? Owner
    {
        get => owner;
        set
        {
            if (owner != null) owner.RemoveFromStateMachine(this);
            owner = value;
        }
    }

    public StateMachineObjectEvent OnChanged => onChanged;

    // which step handlers the element's kind implements, found on first use (the steps ask every tick)
    int handlers;
    internal const int EnterHandler = 1, UpdateHandler = 2, ExitHandler = 4;
    const int HandlersFound = 8;

    internal int Handlers
    {
        get
        {
            if (handlers == 0)
                handlers = HandlersFound | (this is IOnEnterHandler ? EnterHandler : 0) | (this is IOnUpdateHandler ? UpdateHandler : 0) | (this is IOnExitHandler ? ExitHandler : 0);
            return handlers;
        }
    }

    public void NotifyOnChanged() => onChanged.Invoke(this);

    // Written by graph creation and copying, which set these without the Owner property's removal.
    internal void SetOwnerDirect(StateMachine? graph) => owner = graph;
    internal void SetOriginalIDDirect(int id) => originalID = id;
    internal void SetCreatedInRuntimeDirect(bool value) => createdInRuntime = value;

    public virtual void RestoreReferences() => RestoreReferences(this);

    /// Re-points every reference in obj to the element of this element's graph with the referenced element's
    /// ID. A field keeps its value when the graph has no live element there; a list item becomes absent.
    public virtual void RestoreReferences(object obj)
    {
        var graph = owner;
        ReferenceTraversal.Walk(obj,
            (holder, field, referenced) =>
            {
                var target = graph != null ? graph.GetObjectByID(referenced.ID) : null;
                if (target != null && field.FieldType.IsInstanceOfType(target)) field.SetValue(holder, target);
            },
            (list, index, referenced) =>
            {
                var target = graph != null ? graph.GetObjectByID(referenced.ID) : null;
                var itemType = ReferenceTraversal.ItemType(list);
                list[index] = target != null && itemType.IsInstanceOfType(target) ? target : null;
            });
    }

    /// Adds every live element this element refers to (through fields and lists) to the set.
    public virtual void FindReferences(HashSet<StateMachineObject> set)
    {
        ReferenceTraversal.Walk(this, (_, _, referenced) => set.Add(referenced), (_, _, referenced) => set.Add(referenced));
    }

    /// Deletes the element through its graph (destroyed now, then the clean-up pass); an element without a
    /// graph is destroyed at the end of the frame.
    public virtual void Delete()
    {
        if (owner != null) owner.DeleteObject(this);
        else Destroy(this);
    }

    protected sealed override void OnAssetDestroyed() => OnDestroyedElement();

    /// Called once when the element is destroyed (it then reads as absent).
    protected virtual void OnDestroyedElement() { }

    public override string ToString() => Name + " (" + GetType().Name + ")";
}
