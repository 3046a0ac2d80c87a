/*
 * Ties one enter point to its node; the point's own Parent search finds this behaviour through
 * ContainsEnter.
 */
using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// An enter behaviour with one enter point.
public class SingleNodeEnterBehaviour : NodeEnterBehaviour
{
    [Designer] NodeEnter? nodeEnter;

    public NodeEnter? NodeEnter => nodeEnter;

    public override bool ContainsEnter(NodeEnter? enter) => enter != null && ReferenceEquals(enter, nodeEnter);

    public NodeEnter? SetNodeEnter(Type type)
    {
        // The old point goes first, so a missing owner or a type that is no NodeEnter leaves null.
        if (nodeEnter != null) nodeEnter!.Delete();
        nodeEnter = Owner != null ? Owner!.CreateStateMachineObject(type) as NodeEnter : null;
        MarkEdited();
        return nodeEnter;
    }

    public T? SetNodeEnter<T>() where T : NodeEnter => SetNodeEnter(typeof(T)) as T;
}
