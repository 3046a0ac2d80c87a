using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// A named group of elements of one graph (its members are also in the graph's list): the root layers group
/// holds the layers, variables groups arrange the declared variables into paths.
public abstract class Group : StateMachineObject, IObjectsRemovedHandler
{
    [Designer] List<StateMachineObject?> objects = new();
    [Designer] string groupName = "Group";

    public string GroupName
    {
        get => groupName;
        set => groupName = string.IsNullOrEmpty(value) ? "Group" : value;
    }

    public IReadOnlyList<StateMachineObject?> Members => objects;
    internal List<StateMachineObject?> MemberList => objects;   // the walk reads the list itself, not through the interface
    public int MembersCount => objects.Count;

    /// Without a live owner, or as its owner's root layers or variables group.
    public bool IsRoot
    {
        get
        {
            var graph = Owner;
            return graph == null || ReferenceEquals(graph!.LayersGroup, this) || ReferenceEquals(graph.VariablesGroup, this);
        }
    }

    public virtual StateMachineObject? CreateSubObject(Type kind)
    {
        if (!CanBeAdded(kind))
        {
            Log.Error(kind.Name + " can't be added to group " + GetType().Name);
            return null;
        }
        var graph = Owner;
        if (graph == null) return null;
        var element = graph.CreateStateMachineObject(kind);
        if (element != null) objects.Add(element);
        MarkEdited();
        return element;
    }

    public T? CreateSubObject<T>() where T : StateMachineObject => CreateSubObject(typeof(T)) as T;

    /// A plain group takes its own kind and kinds derived from it, and groups.
    public virtual bool CanBeAdded(Type kind) => kind == GetType() || kind.IsSubclassOf(GetType()) || kind.IsSubclassOf(typeof(Group));

    /// Whether the group holds the element, or (with children) any group among its members does, depth first.
    public bool Contains(StateMachineObject? element, bool includeChildren)
    {
        if (element is null) return false;
        foreach (var m in objects) if (ReferenceEquals(m, element)) return true;
        if (!includeChildren) return false;
        foreach (var m in objects)
            if (m is Group g && g && g.Contains(element, true)) return true;
        return false;
    }

    /// The group names from this group down to the one holding the element directly, joined by "/"; absent
    /// when the element is not in this group or its sub-groups.
    public string? GetObjectPath(StateMachineObject? element)
    {
        if (!Contains(element, true)) return null;
        foreach (var m in objects) if (ReferenceEquals(m, element)) return groupName;
        foreach (var m in objects)
            if (m is Group g && g && g.Contains(element, true)) return groupName + "/" + g.GetObjectPath(element);
        return groupName;
    }

    void IObjectsRemovedHandler.OnObjectsCollected() => OnObjectsCollected();

    public virtual void OnObjectsCollected() => objects.RemoveAll(o => o == null);
}
