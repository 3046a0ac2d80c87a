using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Sets, clears or toggles a database flag when a designer hook calls Change.
public class DatabaseBoolChanger : Behaviour
{
    public enum ChangeType { True = 0, False = 1, Toggle = 2 }

    public DatabaseVaribleReference variable = new();
    public ChangeType changeType;

    public void Change() => DatabaseChanges.Bool(variable, (int)changeType);
}
