namespace Fallow.Game;

/// Whether a database set of integers holds a value (or lacks it).
public class CheckDatabaseIntSet : WorldMachine.Condition
{
    public enum CompareType { Contains = 0, Absent = 1 }

    public DatabaseVaribleReference variable = new();
    public int value;
    public CompareType compareType;

    public override bool IsSatisfied => DatabaseChanges.SetHolds<int>(variable, value, (int)compareType);
}
