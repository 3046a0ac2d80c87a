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

    // which of the interfaces the walk asks about the element's kind implements, found on first use (the
    // walk asks every tick, and a type test of an interface costs more than a bit test)
    int handlers;
    internal const int EnterHandler = 1, UpdateHandler = 2, ExitHandler = 4, UpdatableLayerKind = 8, EventHandlerKind = 16,
        ConditionalTransitionKind = 32, SecondaryConditionKind = 64, ContinuousActionKind = 128;
    const int HandlersFound = 1 << 30;

    internal int Handlers => handlers != 0 ? handlers : FindHandlers();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    int FindHandlers()
        => handlers = HandlersFound | (this is IOnEnterHandler ? EnterHandler : 0) | (this is IOnUpdateHandler ? UpdateHandler : 0)
            | (this is IOnExitHandler ? ExitHandler : 0) | (this is IUpdatableLayer ? UpdatableLayerKind : 0)
            | (this is IOnEventHandler ? EventHandlerKind : 0) | (this is IConditionalTransition ? ConditionalTransitionKind : 0)
            | (this is ISecondaryCondition ? SecondaryConditionKind : 0) | (this is IContinuousAction ? ContinuousActionKind : 0);

    /// Whether the element's kind implements every interface of the mask.
    internal bool Is(int mask) => (Handlers & mask) == mask;

    public void NotifyOnChanged()
    {
        int listeners = onChanged.ListenersCount;
        if (listeners == 0) return;   // run-time copies mostly have none
        // the graph's relay alone, with nobody on the graph's own notice, would pass it on to no one
        if (listeners == 1 && owner != null && owner.OnChanged.ListenersCount == 0 && onChanged.IsOnly(owner.RelayListener)) return;
        onChanged.Invoke(this);
    }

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

    /// Tells the graph that its structure changed (a link, list or behaviour of this element was set), so
    /// compiled passes are rebuilt. The graph's own operations call it; so must code that edits an element's
    /// lists in place.
    internal void MarkEdited()
    {
        if (owner != null) owner.Edited();
    }

    protected sealed override void OnAssetDestroyed()
    {
        if (owner != null) owner.Edited();
        OnDestroyedElement();
    }

    /// Called once when the element is destroyed (it then reads as absent).
    protected virtual void OnDestroyedElement() { }

    public override string ToString() => Name + " (" + GetType().Name + ")";
}
