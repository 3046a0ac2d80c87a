/*
 * Lets an object's condition pass without a look-up when the reference is unset, but fails it when
 * a set reference can't be resolved. Otherwise the bits of the compare type decide: LessOrEqual 3
 * is Less 1 plus Equal 2.
 */
namespace Fallow.Game;

/// An object condition comparing a database integer with a constant; an unset reference never blocks.
public class DatabaseIntegerCondition : ConditionBehaviour
{
    [Flags]
    public enum CompareType { None = 0, Less = 1, Equal = 2, LessOrEqual = 3, Greater = 4, GreaterOrEqual = 6 }

    public DatabaseVaribleReference variableToCheck = new();
    public CompareType type = CompareType.GreaterOrEqual;
    public int other;

    public override int Complexity => 100;

    public override bool IsSatisfied()
    {
        if (variableToCheck == null || !variableToCheck.IsSet) return true;
        var variable = DatabaseChanges.Get<IntegerDatabaseVariable>(variableToCheck);
        if (variable is null) return false;
        int v = variable.Value;
        bool equal = (type & CompareType.Equal) != 0;
        // With LessOrEqual and 5, a variable of 4 passes the first test and 5 passes through the
        // Equal bit.
        if ((type & CompareType.Less) != 0) return v < other || (equal && v == other);
        if ((type & CompareType.Greater) != 0) return v > other || (equal && v == other);
        // Reached only without the Less and Greater bits, so None gives false.
        return type == CompareType.Equal && v == other;
    }
}
