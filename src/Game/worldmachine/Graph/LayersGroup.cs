namespace Fallow.Game.WorldMachine;

/// The root of a graph's layers: a tick updates, and a named event reaches, its layers in order.
public class LayersGroup : Group, IUpdatableGroup, IOnEventHandler, IAction
{
    public override bool CanBeAdded(Type kind) => kind.IsSubclassOf(typeof(Layer));

    public virtual void UpdateGroup()
    {
        var members = Members;
        for (int i = 0; i < members.Count; i++)
            if (members[i] is IUpdatableLayer layer && members[i]) layer.UpdateLayer();
    }

    public virtual void OnEvent(string eventName, object? eventData)
    {
        var members = Members;
        for (int i = 0; i < members.Count; i++)
            if (members[i] is IOnEventHandler handler && members[i]) handler.OnEvent(eventName, eventData);
    }
}
