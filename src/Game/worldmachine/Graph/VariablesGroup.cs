namespace Fallow.Game.WorldMachine;

/// A group of declared variables and of sub-groups, each a segment of the variables' paths.
public class VariablesGroup : Group
{
    public override bool CanBeAdded(Type kind) => base.CanBeAdded(kind) || kind.IsSubclassOf(typeof(Variable));
}
