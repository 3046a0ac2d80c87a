using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Adds a text to a database set, or removes it, when a designer hook calls Change.
public class DatabaseStringSetChanger : Behaviour
{
    public enum ChangeType { Add = 0, Remove = 1 }

    public DatabaseVaribleReference variable = new();
    public string value = "";
    public ChangeType changeType;

    public void Change() => DatabaseChanges.Set(variable, (int)changeType, value, DatabaseChanges.CantGet, logUnknown: true);
}
