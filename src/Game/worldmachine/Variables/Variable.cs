using Fallow.Engine.Scene;

namespace Fallow.Game.WorldMachine;

/// A named graph element holding one value: declared in the graph's variables tree, or living inside one step
/// as an in-place value.
public abstract class Variable : StateMachineObject
{
    [Designer, HideName] string variableName = "Variable";

    public string VariableName { get => variableName; set => variableName = value; }

    /// The groups holding the variable inside its graph's root variables group ("Root" at the top); absent
    /// outside that tree or without a graph.
    public string? FullPath
    {
        get
        {
            var graph = Owner;
            if (graph == null || graph!.VariablesGroup == null) return null;
            return graph.VariablesGroup!.GetObjectPath(this);
        }
    }

    public string? PathWithName => FullPath is { } path ? path + "/" + variableName : null;

    public bool IsInMainTree => FullPath is { Length: > 0 } path && !path.StartsWith('/');

    public bool IsInPlace => Owner != null && Owner!.IsInPlaceVariable(this);

    /// Stores a new value and raises the changed notice; a value `same` finds equal to the held one changes nothing.
    protected void Change<T>(ref T field, T value, IEqualityComparer<T> same)
    {
        if (same.Equals(field, value)) return;
        field = value;
        NotifyOnChanged();
    }
}
