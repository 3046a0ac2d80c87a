using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Adds an integer to a database set, or removes it, when a designer hook calls Change.
public class DatabaseIntegerSetChanger : Behaviour
{
    public enum ChangeType { Add = 0, Remove = 1 }

    public DatabaseVaribleReference variable = new();
    public int value;
    public ChangeType changeType;

    public void Change() => DatabaseChanges.Set(variable, (int)changeType, value, DatabaseChanges.CantGet, logUnknown: true);
}
