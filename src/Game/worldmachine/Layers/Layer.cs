using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// A named, self-contained diagram of nodes in a graph's root layers group.
public class Layer : StateMachineObject
{
    [Designer] Viewport viewport = new(new CanvasRect(-2000, -2000, 4000, 4000));
    Group? parentGroup;
    [Designer] string layerName = "Layer";

    public string LayerName
    {
        get => layerName;
        set => layerName = string.IsNullOrEmpty(value) ? "Layer" : value;
    }

    public Viewport Viewport => viewport;

    public virtual CanvasRect LayerSize => new(-2000, -2000, 4000, 4000);

    /// The first group of the graph that holds this layer directly; cached.
    public Group? ParentGroup
    {
        get
        {
            if (parentGroup == null && Owner != null) parentGroup = Owner!.Find<Group>(g => g.Contains(this, false));
            return parentGroup;
        }
    }
}
