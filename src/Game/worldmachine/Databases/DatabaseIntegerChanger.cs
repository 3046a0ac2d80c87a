using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Sets a database integer, or adds or subtracts a constant, when a designer hook calls Change.
public class DatabaseIntegerChanger : Behaviour
{
    public enum ChangeType { Decrement = -1, Set = 0, Increment = 1 }

    public DatabaseVaribleReference variable = new();
    public ChangeType changeType;
    public int value;

    public void Change() => DatabaseChanges.Integer(variable, (int)changeType, value);
}
