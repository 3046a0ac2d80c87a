namespace Fallow.Game;

/// Whether a database set of texts holds a text (or lacks it).
public class CheckDatabaseStringSet : WorldMachine.Condition
{
    public enum CompareType { Contains = 0, Absent = 1 }

    public DatabaseVaribleReference variable = new();
    public string value = "";
    public CompareType compareType;

    public override bool IsSatisfied => DatabaseChanges.SetHolds(variable, value, (int)compareType);
}
