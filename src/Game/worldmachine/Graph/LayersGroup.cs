using System.Runtime.CompilerServices;

namespace Fallow.Game.WorldMachine;

/// The root of a graph's layers: a tick updates, and a named event reaches, its layers in order.
public class LayersGroup : Group, IUpdatableGroup, IOnEventHandler, IAction
{
    public override bool CanBeAdded(Type kind) => kind.IsSubclassOf(typeof(Layer));

    public virtual void UpdateGroup()
    {
        var members = MemberList;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m is not null && m.Is(UpdatableLayerKind) && m) Unsafe.As<IUpdatableLayer>(m).UpdateLayer();
        }
    }

    public virtual void OnEvent(string eventName, object? eventData)
    {
        var members = MemberList;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m is not null && m.Is(EventHandlerKind) && m) Unsafe.As<IOnEventHandler>(m).OnEvent(eventName, eventData);
        }
    }
}
